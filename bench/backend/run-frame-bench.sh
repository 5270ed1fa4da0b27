#!/bin/sh
# Frame time and memory of the desktop backend at 1280x720: the demo room and the arena-sized load
# (300 boxes, 12 bodies, 6 UI canvases), each with and without multisampling, after a 60-frame warm-up.
# Needs a display (Xvfb :99 -screen 0 1280x720x24 and DISPLAY=:99 under CI).
set -eu
cd "$(dirname "$0")/../.."
frames="${1:-600}"
dotnet build -c Release bench/Tessix.DemoRoom -v q -nologo > /dev/null
room=bench/Tessix.DemoRoom/bin/Release/net10.0/Tessix.DemoRoom.dll
for scene in demo bench-scene; do
  for msaa in "" --no-msaa; do
    for repaint in "" --repaint-every-frame; do
      [ "$scene" = demo ] && [ -n "$repaint" ] && continue
      scene_option=""
      [ "$scene" = bench-scene ] && scene_option=--bench-scene
      printf '%s %s %s: ' "$scene" "${msaa:-msaa}" "${repaint:-repaint-on-change}"
      dotnet "$room" $scene_option $msaa $repaint --no-audio --bench "$frames" 2>/dev/null | grep '^bench scene='
    done
  done
done

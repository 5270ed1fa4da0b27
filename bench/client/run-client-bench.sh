#!/bin/sh
# The game client's speed, each figure measured RUNS times (default 3) with the load average beside it:
#   step     the simulation step of an offline match of six (five bots, every weapon firing), headless
#   arena    the drawn arena at 1280x720 with six bodies, effects and the HUD, by stage (needs a display)
#   startup  launch of the built game to its first menu frame, by phase (needs a display)
#   idle     the idle main menu: processor time and frame rate (needs a display)
#   wire     a guest's downstream in an online match of six, counted at the transport
# Usage: bench/client/run-client-bench.sh [step|arena|startup|idle|wire|all] [RUNS]
set -eu
cd "$(dirname "$0")/../.."
what="${1:-all}"
runs="${2:-3}"
dotnet build -c Release bench/Tessix.ClientBench -v q -nologo > /dev/null
dotnet build -c Release src/Tessix.App -v q -nologo > /dev/null
bench=bench/Tessix.ClientBench/bin/Release/net10.0/Tessix.ClientBench.dll
app=src/Tessix.App/bin/Release/net10.0/Tessix.App.dll

load() { printf 'load %s\n' "$(cut -d' ' -f1-3 /proc/loadavg)"; }

repeat() {
  i=0
  while [ "$i" -lt "$runs" ]; do
    load
    "$@"
    i=$((i + 1))
  done
}

idle() {
  # The menu, untouched, after it has settled: processor time of the whole process (GL's threads included)
  # over ten seconds, then the frame rate it holds.
  dotnet "$app" --no-audio > /dev/null 2>&1 &
  pid=$!
  sleep 5
  ticks0=$(awk '{print $14 + $15}' "/proc/$pid/stat")
  sleep 10
  ticks1=$(awk '{print $14 + $15}' "/proc/$pid/stat")
  kill "$pid"
  wait "$pid" 2> /dev/null || true
  awk -v a="$ticks0" -v b="$ticks1" -v hz="$(getconf CLK_TCK)" 'BEGIN { printf "idle menu cpu=%.0f%% of one core\n", (b - a) / hz / 10 * 100 }'
  dotnet "$app" --no-audio --fps 90 --bench 450 2> /dev/null | grep '^bench'
}

case "$what" in
  step|all) repeat dotnet "$bench" step --seconds 20 ;;
esac
case "$what" in
  arena|all) repeat sh -c "dotnet '$app' --no-audio --bench-match 600 2> /dev/null | grep '^bench'" ;;
esac
case "$what" in
  startup|all) repeat sh -c "dotnet '$app' --no-audio --quit-after-frames 1 --startup-times 2> /dev/null | grep '^startup'" ;;
esac
case "$what" in
  idle|all) repeat idle ;;
esac
case "$what" in
  wire|all) repeat dotnet "$bench" wire --seconds 20 ;;
esac

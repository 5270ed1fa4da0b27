namespace Tessix.Headset;

/// <summary>The keys the desktop headset listens to.</summary>
public enum DesktopKey
{
    W,
    A,
    S,
    D,
    Q,
    E,
    R,
    Tab,
    Escape,
    H,
    F1,
    LeftAlt,
    F10,
}

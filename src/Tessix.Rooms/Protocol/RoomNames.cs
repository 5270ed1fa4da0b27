using System.Globalization;

namespace Tessix.Rooms.Protocol;

/// <summary>What a room's name may be. Names reach every lobby list and the server's log, so they stay on one line.</summary>
public static class RoomNames
{
    /// <summary>Null when the name may be used, otherwise a text saying why not.</summary>
    public static string? Problem(string name)
    {
        if (name.Length == 0 || name.Length > WireConstants.MaxRoomNameLength)
        {
            return $"Room name must have 1 to {WireConstants.MaxRoomNameLength} characters";
        }

        foreach (var c in name)
        {
            if (IsForbidden(c))
            {
                return "Room name may not hold control characters or line breaks";
            }
        }

        return null;
    }

    // Control characters and line or paragraph breaks, and the marks that turn the direction of the text after
    // them, which could make a name shown in a list or a log line read as something else.
    private static bool IsForbidden(char c) =>
        char.GetUnicodeCategory(c) is UnicodeCategory.Control or UnicodeCategory.LineSeparator or UnicodeCategory.ParagraphSeparator
        || c is '\u200E' or '\u200F' or (>= '\u202A' and <= '\u202E') or (>= '\u2066' and <= '\u2069');
}

/*
 * Keeps preferences as strings in memory and mirrors them to a JSON file. The constructor loads
 * the file once; after that reads come from the dictionary alone, and the typed setters go through
 * SetString. Setters and deletions only raise a dirty flag, so nothing reaches the disk until Save
 * runs. Numbers are formatted and parsed with the invariant culture, so a file written under one
 * locale reads the same under another.
 */
using System.Globalization;
using System.Text.Json;

namespace Tessix.Engine;

/// <summary>
/// Stored preferences: string values by key in one JSON file. Changes are written at the end of the frame
/// in which they were made, through a temporary file and a rename, so a crash never leaves half a file. A
/// file that cannot be read is moved aside (kept for inspection) and the defaults are used.
/// </summary>
public sealed class PreferenceStore
{
    private readonly Dictionary<string, string> values = new(StringComparer.Ordinal);
    private readonly LogBuffer log;
    /// <summary>
    /// Raised only by a real change and cleared only after the rename in Save has succeeded.
    /// </summary>
    private bool dirty;

    internal PreferenceStore(string path, LogBuffer log)
    {
        Path = path;
        this.log = log;
        Load();
    }

    public string Path { get; }

    public static string DefaultPath =>
        System.IO.Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData, Environment.SpecialFolderOption.Create), "Tessix", "preferences.json");

    public bool HasKey(string key) => values.ContainsKey(key);

    public string GetString(string key, string defaultValue = "") => values.GetValueOrDefault(key, defaultValue);

    /// <summary>
    /// A missing key and text that does not parse both give the default. A stored "1.5" gives the
    /// default too, because the integer style takes no decimal point.
    /// </summary>
    public int GetInt(string key, int defaultValue = 0) =>
        values.TryGetValue(key, out var text) && int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var value) ? value : defaultValue;

    public float GetFloat(string key, float defaultValue = 0f) =>
        values.TryGetValue(key, out var text) && float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var value) ? value : defaultValue;

    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(key);
        ArgumentNullException.ThrowIfNull(value);
        // An equal value leaves the flag alone, so setting the same preference every frame causes
        // no disk write.
        if (values.TryGetValue(key, out var old) && old == value)
            return;
        values[key] = value;
        dirty = true;
    }

    public void SetInt(string key, int value) => SetString(key, value.ToString(CultureInfo.InvariantCulture));

    /// <summary>
    /// "R" writes text that parses back to the same float.
    /// </summary>
    public void SetFloat(string key, float value) => SetString(key, value.ToString("R", CultureInfo.InvariantCulture));

    /// <summary>
    /// The |= keeps an earlier pending change when the key is absent, and Remove still runs when
    /// the flag is already up.
    /// </summary>
    public void DeleteKey(string key) => dirty |= values.Remove(key);

    public void DeleteAll()
    {
        // Must come before Clear, which would make the count zero and lose the change.
        dirty |= values.Count > 0;
        values.Clear();
    }

    /// <summary>Writes pending changes now.</summary>
    public void Save()
    {
        if (!dirty)
            return;
        try
        {
            var folder = System.IO.Path.GetDirectoryName(Path);
            if (!string.IsNullOrEmpty(folder))
                Directory.CreateDirectory(folder);
            // Sits in the same folder as the target, so a write that fails halfway leaves the old
            // file untouched.
            var temporary = Path + ".tmp";
            File.WriteAllText(temporary, JsonSerializer.Serialize(values, PreferencesJson.Default.DictionaryStringString));
            File.Move(temporary, Path, overwrite: true);
            dirty = false;
            log.Write(LogLevel.Info, "Preferences saved.");
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException)
        {
            // Keep the changes in memory and dirty: the next save tries again.
            log.Write(LogLevel.Warning, $"Preferences could not be written to {Path}: {exception.Message}");
        }
    }

    private void Load()
    {
        if (!File.Exists(Path))
            return;
        try
        {
            var loaded = JsonSerializer.Deserialize(File.ReadAllText(Path), PreferencesJson.Default.DictionaryStringString)
                         ?? throw new JsonException("the file holds null");
            foreach (var (key, value) in loaded)
            {
                // JSON can hold null values despite the non-nullable type; one of them rejects the
                // whole file.
                if (key is null || value is null)
                    throw new JsonException("a key or value is null");
                values[key] = value;
            }
        }
        catch (Exception exception) when (exception is JsonException or IOException or UnauthorizedAccessException)
        {
            // Entries copied before the bad one must go: {"a":"1","b":null} may already have
            // stored "a".
            values.Clear();
            var aside = $"{Path}.corrupt-{DateTime.UtcNow:yyyyMMddTHHmmss}";
            try
            {
                File.Move(Path, aside, overwrite: true);
                log.Write(LogLevel.Warning, $"Preferences file {Path} could not be read ({exception.Message}); it was moved to {aside} and the defaults are used.");
            }
            catch (Exception moveFailure) when (moveFailure is IOException or UnauthorizedAccessException)
            {
                log.Write(LogLevel.Warning, $"Preferences file {Path} could not be read ({exception.Message}) nor moved aside ({moveFailure.Message}); the defaults are used.");
            }
        }
    }
}

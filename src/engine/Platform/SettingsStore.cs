using System.Globalization;
using System.Text;
using System.Text.Json;

namespace Umbrel.Engine.Platform;

/// <summary>
/// Persistent integer, float and string entries (absent ones read as 0 or empty).
/// Saved atomically: a temp file is written and flushed to disk, then renamed over the old file,
/// so a crash at any moment leaves either the old or the new file. A corrupt file (or anything but a
/// regular file) is moved aside with a warning and the store starts empty; a file that cannot be read
/// at all is left alone, not saved over during the run, and the store starts empty too.
/// </summary>
public sealed class SettingsStore
{
    public const string FileName = "settings.json";
    private const int FormatVersion = 1;
    private const int MaxFileBytes = 4 * 1024 * 1024;

    private readonly Dictionary<string, int> _ints = new(StringComparer.Ordinal);
    private readonly Dictionary<string, float> _floats = new(StringComparer.Ordinal);
    private readonly Dictionary<string, string> _strings = new(StringComparer.Ordinal);
    private readonly Log? _log;
    private readonly SettingsFiles _files;

    /// <summary>File path, or null for a store kept in memory only.</summary>
    public string? FilePath { get; }
    public bool IsDirty { get; private set; }

    // Bumped on every change; a failed save is not retried every frame, only after the next change or when forced.
    private long _changes;
    private long _failedAtChange = -1;

    // Set when the file could not be read: saving would replace settings this run never saw.
    private bool _keepFile;

    private void MarkChanged() { IsDirty = true; _changes++; }

    /// <summary>Times a save finished (the file was renamed into place).</summary>
    public int SavesCompleted { get; private set; }

    public SettingsStore(string? filePath, Log? log = null) : this(filePath, log, SettingsFiles.Real) { }

    internal SettingsStore(string? filePath, Log? log, SettingsFiles files)
    {
        FilePath = filePath;
        _log = log;
        _files = files;
        if (filePath != null) Load();
    }

    public static SettingsStore InMemory() => new(null);

    // ---- entries ----
    public int GetInt(string key, int defaultValue = 0) => _ints.TryGetValue(key, out var v) ? v : defaultValue;
    public float GetFloat(string key, float defaultValue = 0f) => _floats.TryGetValue(key, out var v) ? v : defaultValue;
    public string GetString(string key, string defaultValue = "") => _strings.TryGetValue(key, out var v) ? v : defaultValue;

    public bool HasKey(string key) => _ints.ContainsKey(key) || _floats.ContainsKey(key) || _strings.ContainsKey(key);

    public void SetInt(string key, int value)
    {
        RemoveOther(key, _ints);
        if (_ints.TryGetValue(key, out var old) && old == value) return;
        _ints[key] = value; MarkChanged();
    }

    public void SetFloat(string key, float value)
    {
        if (!float.IsFinite(value)) throw new ArgumentOutOfRangeException(nameof(value), "Settings hold finite numbers only.");
        RemoveOther(key, _floats);
        if (_floats.TryGetValue(key, out var old) && old.Equals(value)) return;
        _floats[key] = value; MarkChanged();
    }

    public void SetString(string key, string value)
    {
        RemoveOther(key, _strings);
        if (_strings.TryGetValue(key, out var old) && old == value) return;
        _strings[key] = value; MarkChanged();
    }

    public void DeleteKey(string key)
    {
        if (_ints.Remove(key) | _floats.Remove(key) | _strings.Remove(key)) MarkChanged();
    }

    public void DeleteAll()
    {
        if (_ints.Count + _floats.Count + _strings.Count == 0) return;
        _ints.Clear(); _floats.Clear(); _strings.Clear(); MarkChanged();
    }

    // A key holds one type at a time, as the last write decides.
    private void RemoveOther<T>(string key, Dictionary<string, T> keep)
    {
        if (!ReferenceEquals(keep, _ints) && _ints.Remove(key)) MarkChanged();
        if (!ReferenceEquals(keep, _floats) && _floats.Remove(key)) MarkChanged();
        if (!ReferenceEquals(keep, _strings) && _strings.Remove(key)) MarkChanged();
    }

    /// <summary>The entries as the file holds them (a crash report shows them).</summary>
    public string ToText() => Encoding.UTF8.GetString(Serialize());

    // ---- persistence ----
    /// <summary>Writes the store if it changed since the last save. Returns false when writing failed
    /// or is held back because the file could not be read.</summary>
    public bool Save(bool force = false)
    {
        if (FilePath == null) { IsDirty = false; return true; }
        if (_keepFile) return false;
        if (!IsDirty && !force) return true;
        if (!force && _failedAtChange == _changes) return false;
        try
        {
            var dir = Path.GetDirectoryName(Path.GetFullPath(FilePath))!;
            Directory.CreateDirectory(dir);
            var tmp = FilePath + ".tmp";
            var bytes = Serialize();
            using (var fs = _files.CreateTemp(tmp))
            {
                fs.Write(bytes);
                fs.Flush(flushToDisk: true);
            }
            File.Move(tmp, FilePath, overwrite: true);
            IsDirty = false;
            SavesCompleted++;
            _failedAtChange = -1;
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            _failedAtChange = _changes;
            _log?.Warning($"Settings could not be saved to {FilePath}: {ex.Message}");
            return false;
        }
    }

    private byte[] Serialize()
    {
        using var ms = new MemoryStream();
        using (var w = new Utf8JsonWriter(ms, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            w.WriteNumber("version", FormatVersion);
            w.WriteStartObject("ints");
            foreach (var kv in _ints) w.WriteNumber(kv.Key, kv.Value);
            w.WriteEndObject();
            w.WriteStartObject("floats");
            foreach (var kv in _floats) w.WriteNumber(kv.Key, kv.Value);
            w.WriteEndObject();
            w.WriteStartObject("strings");
            foreach (var kv in _strings) w.WriteString(kv.Key, kv.Value);
            w.WriteEndObject();
            w.WriteEndObject();
        }
        return ms.ToArray();
    }

    private void Load()
    {
        var path = FilePath!;
        var facts = FileFacts.Of(path);
        switch (facts.Kind)
        {
            case FileKind.Missing: return;
            case FileKind.Folder: SetAside(path, "a folder stands where the settings file belongs"); return;
            case FileKind.Regular or FileKind.Unknown: break;
            default: SetAside(path, NotAFile(path, facts.Kind)); return;
        }
        if (facts.Length > MaxFileBytes) { SetAside(path, "the file is too large"); return; }
        try
        {
            var bytes = ReadAtMost(path, MaxFileBytes);
            if (bytes == null) { SetAside(path, "the file is too large"); return; }
            if (!TryParse(bytes, out var error)) SetAside(path, error);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // Unreadable is not corrupt: the file may be fine (a permission, a passing disk error), so it stays
            // where it is and this run does not write over it.
            _keepFile = true;
            _log?.Warning($"Settings file {path} cannot be read ({ex.Message}); playing on default settings, and it will not be saved over during this run.");
        }
    }

    private static string NotAFile(string path, FileKind kind)
    {
        string? target = null;
        try { target = new FileInfo(path).ResolveLinkTarget(returnFinalTarget: true)?.FullName; }
        catch (IOException) { } // a link that changed meanwhile: the warning just names no target
        return target != null
            ? $"it links to {target}, {FileFacts.Describe(kind)}, not a regular file"
            : $"it is {FileFacts.Describe(kind)}, not a regular file";
    }

    // Bounded even after the checks, in case the file grew or was swapped for a device since.
    private byte[]? ReadAtMost(string path, int limit)
    {
        using var fs = _files.OpenRead(path);
        using var ms = new MemoryStream();
        var chunk = new byte[64 * 1024];
        int n;
        while ((n = fs.Read(chunk)) > 0)
        {
            if (ms.Length + n > limit) return null;
            ms.Write(chunk, 0, n);
        }
        return ms.ToArray();
    }

    private bool TryParse(byte[] bytes, out string error)
    {
        error = "";
        try
        {
            using var doc = JsonDocument.Parse(bytes, new JsonDocumentOptions { MaxDepth = 8 });
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) { error = "not a settings object"; return false; }
            var ints = new Dictionary<string, int>();
            var floats = new Dictionary<string, float>();
            var strings = new Dictionary<string, string>();
            foreach (var section in root.EnumerateObject())
            {
                switch (section.Name)
                {
                    case "version":
                        if (section.Value.ValueKind != JsonValueKind.Number || !section.Value.TryGetInt32(out var ver) || ver != FormatVersion)
                        { error = "unknown format version"; return false; }
                        break;
                    case "ints":
                        if (section.Value.ValueKind != JsonValueKind.Object) { error = "ints is not an object"; return false; }
                        foreach (var p in section.Value.EnumerateObject())
                        {
                            if (p.Value.ValueKind != JsonValueKind.Number || !p.Value.TryGetInt32(out var iv))
                            { error = $"integer entry '{p.Name}' is not a 32-bit integer"; return false; }
                            ints[p.Name] = iv;
                        }
                        break;
                    case "floats":
                        if (section.Value.ValueKind != JsonValueKind.Object) { error = "floats is not an object"; return false; }
                        foreach (var p in section.Value.EnumerateObject())
                        {
                            if (p.Value.ValueKind != JsonValueKind.Number || !p.Value.TryGetDouble(out var dv)
                                || !double.IsFinite(dv) || Math.Abs(dv) > float.MaxValue)
                            { error = $"float entry '{p.Name}' is not a finite number"; return false; }
                            floats[p.Name] = (float)dv;
                        }
                        break;
                    case "strings":
                        if (section.Value.ValueKind != JsonValueKind.Object) { error = "strings is not an object"; return false; }
                        foreach (var p in section.Value.EnumerateObject())
                        {
                            if (p.Value.ValueKind != JsonValueKind.String) { error = $"string entry '{p.Name}' is not text"; return false; }
                            strings[p.Name] = p.Value.GetString()!;
                        }
                        break;
                    default:
                        error = $"unknown section '{section.Name}'"; return false;
                }
            }
            foreach (var kv in ints) _ints[kv.Key] = kv.Value;
            foreach (var kv in floats) _floats[kv.Key] = kv.Value;
            foreach (var kv in strings) _strings[kv.Key] = kv.Value;
            return true;
        }
        // The parser checks the structure only; text that does not decode (a stray byte, a lone surrogate
        // escape) throws InvalidOperationException once a key or string is read.
        catch (Exception ex) when (ex is JsonException or DecoderFallbackException or ArgumentException or InvalidOperationException)
        {
            error = "not valid settings text";
            return false;
        }
    }

    private void SetAside(string path, string reason)
    {
        _ints.Clear(); _floats.Clear(); _strings.Clear();
        var aside = path + ".corrupt-" + DateTime.UtcNow.ToString("yyyyMMdd-HHmmss-fff", CultureInfo.InvariantCulture);
        try
        {
            if (Directory.Exists(path)) Directory.Move(path, aside);
            else File.Move(path, aside);
            _log?.Warning($"Settings file {path} could not be read ({reason}); moved it to {aside} and started with empty settings.");
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            _log?.Warning($"Settings file {path} could not be read ({reason}) nor moved to {aside} ({ex.Message}); starting with empty settings.");
        }
    }
}

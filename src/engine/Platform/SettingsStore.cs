using System.Buffers;
using System.Globalization;
using System.Text;
using System.Text.Json;

namespace Umbrel.Engine.Platform;

/// <summary>
/// Persistent integer, float and string entries (absent ones read as 0 or empty).
/// Saved atomically: a temp file is written and flushed to disk, then renamed over the old file,
/// so a crash at any moment leaves either the old or the new file. A frame's save is prepared on the
/// calling thread into a buffer kept for the purpose and written by a thread of its own (<see cref="SaveInBackground"/>),
/// so a running level neither allocates nor waits on the disk for it; <see cref="Save"/> writes at once.
/// A corrupt file (or anything but a regular file) is moved aside with a warning and the store starts empty;
/// a file that cannot be read at all is left alone, not saved over during the run, and the store starts empty too.
/// </summary>
[System.Diagnostics.CodeAnalysis.SuppressMessage("Design", "CA1001", Justification = "The JSON writer it keeps holds no unmanaged resource, only the store's own buffers.")]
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
    private readonly string? _folder, _tempPath;

    /// <summary>File path, or null for a store kept in memory only.</summary>
    public string? FilePath { get; }

    /// <summary>True while a change has not been handed to the disk, or the last write of one failed.</summary>
    public bool IsDirty => _changes != _handed || Volatile.Read(ref _failedAtChange) >= 0;

    // Bumped on every change; a failed save is not retried every frame, only after the next change or when forced.
    private long _changes;
    // The change last handed to the disk (written, or queued for the worker).
    private long _handed;
    // The change whose write failed, or -1; the worker sets it too.
    private long _failedAtChange = -1;

    // Set when the file could not be read: saving would replace settings this run never saw.
    private bool _keepFile;

    private void MarkChanged() => _changes++;

    // The entries go out through one writer and three buffers: the caller's thread fills _staging, hands it over
    // as _queued, and the worker writes from _writing. Only references change hands, so a save allocates nothing
    // once the buffers have grown to the file's size.
    private readonly Utf8JsonWriter _json = new(new ArrayBufferWriter<byte>(1), new JsonWriterOptions { Indented = true });
    private ArrayBufferWriter<byte> _staging = new(1024), _queued = new(1024), _writing = new(1024);
    private readonly Lock _handoff = new();
    // Held while the file is written, so the worker and a direct save never write at once or out of order.
    private readonly Lock _io = new();
    private long _queuedChange, _diskChange;
    private bool _hasQueued, _writerBusy;
    /// <summary>The next store waiting for <see cref="SettingsWriter"/>, which links them under its lock.</summary>
    internal SettingsStore? NextPending;
    private int _savesCompleted;

    /// <summary>Times a save finished (the file was renamed into place).</summary>
    public int SavesCompleted => Volatile.Read(ref _savesCompleted);

    public SettingsStore(string? filePath, Log? log = null) : this(filePath, log, SettingsFiles.Real) { }

    internal SettingsStore(string? filePath, Log? log, SettingsFiles files)
    {
        FilePath = filePath;
        _log = log;
        _files = files;
        if (filePath == null) return;
        SettingsWriter.EnsureStarted();
        _folder = Path.GetDirectoryName(Path.GetFullPath(filePath))!;
        _tempPath = filePath + ".tmp";
        Load();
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
    public string ToText()
    {
        // A writer of its own: a crash report may come while a save is being prepared.
        var buffer = new ArrayBufferWriter<byte>();
        using (var w = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true })) WriteEntries(w);
        return Encoding.UTF8.GetString(buffer.WrittenSpan);
    }

    // ---- persistence ----
    /// <summary>Writes the store now if anything is not on disk yet (a save queued for the worker included), after any
    /// write under way. Returns false when writing failed or is held back because the file could not be read.</summary>
    public bool Save(bool force = false)
    {
        if (FilePath == null) { _handed = _changes; return true; }
        if (_keepFile) return false;
        using (_io.EnterScope())
        {
            // What is written now holds whatever was queued, and more.
            using (_handoff.EnterScope()) _hasQueued = false;
            bool failed = Volatile.Read(ref _failedAtChange) >= 0;
            if (!force && _diskChange == _changes && !failed) { _handed = _changes; return true; }
            if (!force && failed && Volatile.Read(ref _failedAtChange) == _changes) return false;
            Prepare(_staging);
            _handed = _changes;
            return Write(_staging.WrittenSpan, _changes);
        }
    }

    /// <summary>Prepares the entries for the disk if they changed since the last save and hands them to a worker that
    /// writes them as <see cref="Save"/> does. A write that fails is reported in the log and retried after the next change.</summary>
    public void SaveInBackground()
    {
        if (FilePath == null) { _handed = _changes; return; }
        if (_keepFile || _changes == _handed) return;
        Prepare(_staging);
        bool start;
        using (_handoff.EnterScope())
        {
            (_staging, _queued) = (_queued, _staging);
            _queuedChange = _changes;
            _hasQueued = true;
            start = !_writerBusy;
            _writerBusy = true;
        }
        _handed = _changes;
        if (start) SettingsWriter.Enqueue(this);
    }

    /// <summary>Waits until a save handed to the worker is on disk (or failed), writing it on this thread if the
    /// worker has not taken it yet.</summary>
    public void WaitForWrites()
    {
        if (FilePath == null) return;
        using (_io.EnterScope()) WriteQueued();
    }

    /// <summary>Whether a save handed over is still with the writer thread (tests wait for it to finish).</summary>
    internal bool WriterBusy { get { using (_handoff.EnterScope()) return _writerBusy; } }

    /// <summary>Run by the writer thread: writes what was handed over until nothing more is queued.</summary>
    internal void RunWrites()
    {
        while (true)
        {
            using (_io.EnterScope()) WriteQueued();
            // A save handed over after the write above took its buffer: go round once more.
            using (_handoff.EnterScope())
                if (!_hasQueued) { _writerBusy = false; return; }
        }
    }

    // Under _io: writes the queued entries, if any and newer than the file.
    private void WriteQueued()
    {
        long change;
        using (_handoff.EnterScope())
        {
            if (!_hasQueued) return;
            (_queued, _writing) = (_writing, _queued);
            change = _queuedChange;
            _hasQueued = false;
        }
        if (change > _diskChange) Write(_writing.WrittenSpan, change);
    }

    // Under _io.
    private bool Write(ReadOnlySpan<byte> bytes, long change)
    {
        try
        {
            Directory.CreateDirectory(_folder!);
            using (var fs = _files.CreateTemp(_tempPath!))
            {
                fs.Write(bytes);
                fs.Flush(flushToDisk: true);
            }
            File.Move(_tempPath!, FilePath!, overwrite: true);
            _diskChange = change;
            Interlocked.Increment(ref _savesCompleted);
            Volatile.Write(ref _failedAtChange, -1);
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Volatile.Write(ref _failedAtChange, change);
            _log?.Warning($"Settings could not be saved to {FilePath}: {ex.Message}");
            return false;
        }
    }

    private void Prepare(ArrayBufferWriter<byte> buffer)
    {
        buffer.ResetWrittenCount();
        _json.Reset(buffer);
        WriteEntries(_json);
        _json.Flush();
    }

    private void WriteEntries(Utf8JsonWriter w)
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

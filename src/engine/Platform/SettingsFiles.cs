namespace Umbrel.Engine.Platform;

/// <summary>How the settings store reaches the disk. Tests swap a part to stage what this machine cannot
/// (a full disk while saving, a denied read when the tests run as root).</summary>
internal sealed record SettingsFiles(Func<string, Stream> OpenRead, Func<string, FileStream> CreateTemp)
{
    public static readonly SettingsFiles Real = new(
        path => new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read),
        path => new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.None));
}

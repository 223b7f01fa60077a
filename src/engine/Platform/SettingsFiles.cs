namespace Umbrel.Engine.Platform;

/// <summary>How the settings store reaches the disk. Tests swap a part to stage what this machine cannot
/// (a full disk while saving, a denied read when the tests run as root).</summary>
internal sealed record SettingsFiles(Func<string, Stream> OpenRead, Func<string, FileStream> CreateTemp)
{
    public static readonly SettingsFiles Real = new(
        path => new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read),
        CreateFresh);

    // Whatever stands at the temp path (a crash's leftover, a planted link, a hard link to another file)
    // is unlinked, never opened; the new file is then created exclusively, so a link that appears in
    // between makes the save fail instead of writing through it.
    private static FileStream CreateFresh(string path)
    {
        File.Delete(path);
        return new FileStream(path, FileMode.CreateNew, FileAccess.Write, FileShare.None);
    }
}

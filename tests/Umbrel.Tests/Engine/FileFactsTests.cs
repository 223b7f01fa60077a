using Umbrel.Engine.Platform;
using Xunit;

namespace Umbrel.Tests.Engine;

public sealed class FileFactsTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("umbrel-facts-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    // Where the portable look can tell (folders, links, lengths), it must agree with Linux's own answer,
    // so the other systems get the same settings behaviour for these.
    [Theory]
    [InlineData("a file", "Regular", 5)]
    [InlineData("a link to a file", "Regular", 5)] // the target's length, not the link's
    [InlineData("a folder", "Folder", -1)]
    [InlineData("a link to a folder", "Folder", -1)]
    [InlineData("a link to nowhere", "Missing", 0)]
    [InlineData("nothing", "Missing", 0)]
    public void The_portable_look_agrees_with_statx_on_what_both_can_tell(string what, string kindName, long length)
    {
        var kind = Enum.Parse<FileKind>(kindName);
        var file = Path.Combine(_dir, "file");
        File.WriteAllText(file, "hello");
        var folder = Directory.CreateDirectory(Path.Combine(_dir, "folder")).FullName;
        var path = what switch
        {
            "a file" => file,
            "a folder" => folder,
            "nothing" => Path.Combine(_dir, "absent"),
            _ => Path.Combine(_dir, "link"),
        };
        if (what == "a link to a file") File.CreateSymbolicLink(path, file);
        if (what == "a link to a folder") File.CreateSymbolicLink(path, folder);
        if (what == "a link to nowhere") File.CreateSymbolicLink(path, Path.Combine(_dir, "absent"));

        Assert.True(FileFacts.TryStatx(path, out var statx));
        var managed = FileFacts.Managed(path);
        Assert.Equal(kind, statx.Kind);
        // The portable look cannot tell a regular file from a pipe, so it says Unknown for both.
        Assert.Equal(kind == FileKind.Regular ? FileKind.Unknown : kind, managed.Kind);
        if (length >= 0) Assert.Equal((length, length), (statx.Length, managed.Length));
    }
}

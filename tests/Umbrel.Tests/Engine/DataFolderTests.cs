/*
 * Sets XDG_DATA_HOME for the whole process, compares the folder DataFolder.Default() then gives,
 * and puts the old value back even when the assertion fails.
 */
using Umbrel.Engine.Platform;
using Xunit;

namespace Umbrel.Tests.Engine;

[Collection("Statics")]
public sealed class DataFolderTests
{
    [Theory]
    [InlineData("/srv/games/data", "/srv/games/data/umbrel")]
    [InlineData("relative/data", null)] // not absolute: ignored
    [InlineData("", null)]
    public void The_data_folder_honours_an_absolute_XDG_DATA_HOME_only(string xdg, string? expected)
    {
        var saved = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        try
        {
            Environment.SetEnvironmentVariable("XDG_DATA_HOME", xdg);
            var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
            // A null expected value means the fallback under the user's home, which differs
            // between machines and so cannot be written in the attribute.
            Assert.Equal(expected ?? Path.Combine(home, ".local", "share", "umbrel"), DataFolder.Default());
        }
        finally { Environment.SetEnvironmentVariable("XDG_DATA_HOME", saved); }
    }
}

using System.ComponentModel;
using System.Diagnostics;
using Umbrel.Engine.Platform;
using Umbrel.Game.Flow;
using Xunit;

namespace Umbrel.Tests.Flow;

public sealed class DesktopWebOpenerTests
{
    [Theory]
    [InlineData("http://example.com/kolv")]
    [InlineData("ftp://example.com/kolv")]
    [InlineData("file:///etc/passwd")]
    [InlineData("javascript:alert(1)")]
    [InlineData("example.com/kolv")]
    [InlineData("")]
    [InlineData("https://")]
    [InlineData("https://user:secret@example.com/")]
    [InlineData("https://example.com/\"; rm -rf ~; echo \"")]
    [InlineData("https://example.com/`reboot`")]
    [InlineData("https://example.com/$(touch /tmp/owned)")]
    [InlineData("https://example.com/kolv;xcalc")]
    [InlineData("https://example.com/kolv|sh")]
    [InlineData("https://example.com/kolv\n--new-window file:///etc/passwd")]
    [InlineData("-https://example.com/")]
    [InlineData(" https://example.com/")]
    public void Refuses_anything_but_a_plain_https_address_and_starts_nothing(string url)
    {
        var log = new Log();
        var started = new List<ProcessStartInfo>();
        var opener = new DesktopWebOpener(log, () => "/usr/bin/xdg-open", i => { started.Add(i); return true; });
        Assert.False(opener.Open(url));
        Assert.Empty(started);
        var warning = Assert.Single(log.Entries);
        Assert.Equal(LogLevel.Warning, warning.Level);
        Assert.DoesNotContain('\n', warning.Text);
    }

    [Theory]
    [InlineData("https://play.google.com/store/search?q=KOLV&c=apps", "https://play.google.com/store/search?q=KOLV&c=apps")]
    [InlineData("https://EXAMPLE.com", "https://example.com/")]
    [InlineData("https://example.com/a%20b#top", "https://example.com/a%20b#top")]
    public void Hands_the_address_to_the_opener_as_its_only_argument_without_a_shell(string url, string handed)
    {
        var log = new Log();
        ProcessStartInfo? info = null;
        var opener = new DesktopWebOpener(log, () => "/usr/bin/xdg-open", i => { info = i; return true; });
        Assert.True(opener.Open(url));
        Assert.NotNull(info);
        Assert.Equal("/usr/bin/xdg-open", info!.FileName);
        Assert.False(info.UseShellExecute);
        Assert.Equal(new[] { handed }, info.ArgumentList);
        Assert.Equal("", info.Arguments);
        Assert.Empty(log.Entries);
    }

    [Fact]
    public void Without_an_opener_or_when_it_fails_to_start_one_warning_and_the_game_goes_on()
    {
        var log = new Log();
        Assert.False(new DesktopWebOpener(log, () => null, _ => throw new InvalidOperationException("must not start")).Open("https://example.com/"));
        Assert.Single(log.Entries, e => e.Level == LogLevel.Warning);
        log.ClearCapture();
        Assert.False(new DesktopWebOpener(log, () => "/nowhere/xdg-open", _ => throw new Win32Exception(2, "No such file")).Open("https://example.com/"));
        Assert.Single(log.Entries, e => e.Level == LogLevel.Warning);
    }

    [Fact]
    public void Opener_is_looked_up_only_in_absolute_path_folders()
    {
        var dir = Directory.CreateTempSubdirectory("umbrel-opener");
        try
        {
            File.WriteAllText(Path.Combine(dir.FullName, "xdg-open"), "");
            string path = string.Join(Path.PathSeparator, "relative/bin", dir.FullName);
            Assert.Equal(Path.Combine(dir.FullName, "xdg-open"), DesktopWebOpener.FindOnPath("xdg-open", path));
            Assert.Null(DesktopWebOpener.FindOnPath("xdg-open", "relative/bin"));
        }
        finally { dir.Delete(true); }
    }
}

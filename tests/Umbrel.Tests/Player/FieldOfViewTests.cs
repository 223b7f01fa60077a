using Umbrel.Engine.Core;
using Umbrel.Engine.Platform;
using Umbrel.Engine.Rendering;
using Umbrel.Game.Player;
using Umbrel.Game.Scenes;
using Umbrel.Tests.Support;
using Xunit;

namespace Umbrel.Tests.Player;

/// <summary>The field-of-view setting on the normal variant's view; the VR view keeps its own.</summary>
public sealed class FieldOfViewTests
{
    [Theory]
    [InlineData(false, null, 65f)]   // never chosen: the level's own
    [InlineData(false, 90f, 90f)]
    [InlineData(false, 150f, 100f)] // out of range in the file: kept inside 60..100
    [InlineData(false, 20f, 60f)]
    [InlineData(true, 90f, 65f)]    // the VR variant keeps its lens
    public void The_view_takes_the_stored_field_of_view(bool vr, float? stored, float expected)
    {
        var settings = SettingsStore.InMemory();
        if (stored is { } f) settings.SetFloat(LookSettings.FieldOfViewKey, f);
        Camera cam = null!;
        using var host = TestHost.Start(s => cam = PlayerRig.Build(s, System.Numerics.Vector3.Zero, 0f, vr).Camera, options: new WorldOptions { Settings = settings });
        host.Step();
        Assert.Equal(expected, cam.FieldOfView);
    }

    [Fact]
    public void A_change_in_play_shows_in_the_next_frame()
    {
        Camera cam = null!;
        using var host = TestHost.Start(s => cam = PlayerRig.Build(s, System.Numerics.Vector3.Zero, 0f, vr: false).Camera);
        host.Step();
        LookSettings.SetFieldOfView(host.World, 80f);
        host.Step();
        Assert.Equal(80f, cam.FieldOfView);
    }
}

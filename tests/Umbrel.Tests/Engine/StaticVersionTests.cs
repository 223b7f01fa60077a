/*
 * Checks which changes to a running world move RenderSettings.StaticVersion and which leave it as
 * it was. Start builds one small scene and steps a frame, so the version is read only after the
 * scene is up. The theory makes one named change per case and expects a different number; the fact
 * moves objects that no static batch depends on and expects the same number. Only equality is
 * compared, so the size of a move does not matter.
 */
using System.Numerics;
using Umbrel.Engine.Core;
using Umbrel.Engine.Hosting;
using Umbrel.Engine.Rendering;
using Umbrel.Tests.Support;
using Xunit;

namespace Umbrel.Tests.Engine;

/// <summary>The drawing host keeps its static batches until <see cref="RenderSettings.StaticVersion"/> moves: every change a
/// batch depends on must move it, and the per-frame motion of everything else must not.</summary>
public sealed class StaticVersionTests
{
    /// <summary>
    /// Part is static and hangs under Root, so changes to Root reach it through the hierarchy.
    /// Mover has a mesh but is not static, and Empty has no renderer.
    /// </summary>
    private sealed record Level(GameObject Root, MeshRenderer Part, MeshRenderer Mover, GameObject Empty);

    private static (HeadlessHost Host, Level Level) Start()
    {
        Level? level = null;
        var host = TestHost.Start(s =>
        {
            var root = s.Create("tree");
            var part = s.Create("needles", root.Transform).AddComponent<MeshRenderer>();
            part.Mesh = new Mesh("needles");
            part.Static = true;
            var mover = s.Create("page").AddComponent<MeshRenderer>();
            mover.Mesh = new Mesh("page");
            level = new Level(root, part, mover, s.Create("empty"));
        });
        host.Step(1, 0.02f);
        return (host, level!);
    }

    public static TheoryData<string> Changes => new()
    {
        "move the renderer", "move its parent", "switch its parent off", "switch it off", "make it moving", "give it another mesh",
        "give it another material", "clone its parent", "move a clone", "destroy it",
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void Every_change_to_a_static_renderer_moves_the_version(string change)
    {
        var (host, l) = Start();
        using var _ = host;
        var world = host.World;
        // The clone is made before the version is read, because cloning moves the version by
        // itself and would hide whether moving the clone does.
        GameObject? clone = change == "move a clone" ? world.Instantiate(l.Root, new Vector3(5, 0, 0)) : null;
        host.Step(1, 0.02f);
        int before = world.RenderSettings.StaticVersion;
        // Except for the destroy case, no frame runs between the change and the check, so the
        // version must move during the change itself.
        switch (change)
        {
            case "move the renderer": l.Part.Transform.Position += Vector3.UnitX; break;
            case "move its parent": l.Root.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 1f); break;
            case "switch its parent off": l.Root.SetActive(false); break;
            case "switch it off": l.Part.Enabled = false; break;
            case "make it moving": l.Part.Static = false; break;
            case "give it another mesh": l.Part.Mesh = new Mesh("other"); break;
            case "give it another material": l.Part.Material = new Material("other"); break;
            case "clone its parent": world.Instantiate(l.Root, new Vector3(5, 0, 0)); break;
            case "move a clone": clone!.Transform.Position += Vector3.UnitZ; break;
            case "destroy it": world.Destroy(l.Root); host.Step(1, 0.02f); break;
        }
        Assert.NotEqual(before, world.RenderSettings.StaticVersion);
    }

    [Fact]
    public void Moving_renderers_and_objects_without_static_ones_leave_the_version_alone()
    {
        var (host, l) = Start();
        using var _ = host;
        var world = host.World;
        int before = world.RenderSettings.StaticVersion;
        for (int i = 0; i < 10; i++)
        {
            l.Mover.Transform.Position += Vector3.UnitX;
            l.Empty.Transform.Position += Vector3.UnitZ;
            // Assigning the mesh it already has is not a change and must not count.
            l.Part.Mesh = l.Part.Mesh;
            host.Step(1, 0.02f);
        }
        Assert.Equal(before, world.RenderSettings.StaticVersion);
        // A renderer made moving no longer counts on its transform.
        l.Part.Static = false;
        // Read again here, since clearing Static moves the version itself; only the later move of
        // the transform is under test.
        int after = world.RenderSettings.StaticVersion;
        l.Part.Transform.Position += Vector3.UnitX;
        Assert.Equal(after, world.RenderSettings.StaticVersion);
    }
}

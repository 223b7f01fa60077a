using System.Numerics;
using Umbrel.Engine.Rendering;
using Umbrel.RaylibHost;
using Umbrel.Tests.Support;
using Xunit;

namespace Umbrel.Tests.RaylibHost;

/// <summary>The flashlight's shadow map takes the static casters in its beam up to a limit, the nearest first: a denser
/// wood must not put more trunks into every frame's shadow pass.</summary>
public sealed class CasterGridTests
{
    // A flashlight at the eye looking along -z from z = 45, and a row of trunks: every metre from 2 m to 40 m ahead (the
    // beam reaches 25 m), and a few behind the eye. The grid files them by place, farthest first along the row.
    private const int Eye = 45;
    private static readonly Quaternion Back = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI);

    private static (ViewFrame Frame, CasterGrid Grid) Row()
    {
        using var host = TestHost.Start(s =>
        {
            var lamp = s.Create("flashlight").AddComponent<Light>();
            lamp.Type = LightType.Spot;
            lamp.Range = 25f;
            lamp.SpotAngle = 60f;
            lamp.Shadows = true;
            lamp.Transform.Position = new Vector3(0, 1.5f, Eye);
            lamp.Transform.Rotation = Back;
            var bark = new Material("bark", ShaderKind.Lit);
            var trunk = new Mesh("trunk")
            {
                Vertices = [new Vector3(-0.2f, 0, 0), new Vector3(0.2f, 0, 0), new Vector3(0, 3, 0)],
                Triangles = [0, 1, 2],
            };
            for (int z = 5; z <= 50; z++)
            {
                if (z is > Eye - 2 and < Eye + 2) continue;
                var r = s.Create("Pine").AddComponent<MeshRenderer>();
                r.Mesh = trunk;
                r.Material = bark;
                r.Static = true;
                r.Transform.Position = new Vector3(0, 0, z);
            }
        });
        host.Step(1, 0.02f);
        var rs = host.World.RenderSettings;
        var frame = new ViewFrame();
        frame.Take(rs, new ViewPose(new Vector3(0, 1.7f, Eye), Back, 60f, 16f / 9f, 0.1f, 500f), null);
        var grid = new CasterGrid();
        grid.Build(rs.Renderers);
        return (frame, grid);
    }

    [Theory]
    [InlineData(0, 25)]
    [InlineData(16, 16)]
    [InlineData(5, 5)]
    [InlineData(40, 25)]
    public void The_beam_takes_its_nearest_casters_up_to_the_limit(int most, int expected)
    {
        var (frame, grid) = Row();
        var found = new List<CasterGrid.Caster>();
        int before = CasterGrid.MostCasters;
        CasterGrid.MostCasters = most;
        try { grid.InBeam(frame, found); }
        finally { CasterGrid.MostCasters = before; }

        Assert.Equal(expected, found.Count);
        // The nearest ones, none behind the light: 2 m, 3 m, ... ahead.
        var ahead = found.ConvertAll(c => (int)MathF.Round(Eye - c.Center.Z));
        ahead.Sort();
        for (int i = 0; i < ahead.Count; i++) Assert.Equal(2 + i, ahead[i]);
    }
}

namespace Umbrel.WindowTests.Harness;

/// <summary>Small meshes and scenes for window tests.</summary>
public static class TestScenes
{
    /// <summary>A unit cube centred on its origin, faces clockwise seen from outside, with normals and UVs
    /// (each face shows the picture upright, its top row at the top).</summary>
    public static Mesh Cube()
    {
        var pos = new List<Vector3>(); var nor = new List<Vector3>(); var uv = new List<Vector2>(); var tri = new List<int>();
        void Face(Vector3 n, Vector3 right, Vector3 up)
        {
            int b = pos.Count;
            var c = n * 0.5f;
            pos.Add(c - right * 0.5f - up * 0.5f); pos.Add(c - right * 0.5f + up * 0.5f);
            pos.Add(c + right * 0.5f + up * 0.5f); pos.Add(c + right * 0.5f - up * 0.5f);
            for (int i = 0; i < 4; i++) nor.Add(n);
            uv.Add(new(0, 1)); uv.Add(new(0, 0)); uv.Add(new(1, 0)); uv.Add(new(1, 1));
            // Seen from outside along -n with 'right' to the right and 'up' up: bl, tl, tr is clockwise.
            tri.AddRange(new[] { b, b + 1, b + 2, b, b + 2, b + 3 });
        }
        Face(new(0, 0, -1), new(1, 0, 0), new(0, 1, 0));
        Face(new(0, 0, 1), new(-1, 0, 0), new(0, 1, 0));
        Face(new(1, 0, 0), new(0, 0, 1), new(0, 1, 0));
        Face(new(-1, 0, 0), new(0, 0, -1), new(0, 1, 0));
        Face(new(0, 1, 0), new(1, 0, 0), new(0, 0, 1));
        Face(new(0, -1, 0), new(1, 0, 0), new(0, 0, -1));
        var m = new Mesh("cube") { Vertices = pos.ToArray(), Normals = nor.ToArray(), UV = uv.ToArray(), Triangles = tri.ToArray() };
        m.Apply();
        return m;
    }

    /// <summary>A flat square in the xz plane facing up, <paramref name="size"/> wide, cut into cells so lights shade it smoothly.</summary>
    public static Mesh Floor(float size, int cells = 16)
    {
        var pos = new List<Vector3>(); var nor = new List<Vector3>(); var uv = new List<Vector2>(); var tri = new List<int>();
        for (int z = 0; z <= cells; z++)
            for (int x = 0; x <= cells; x++)
            {
                pos.Add(new Vector3((x / (float)cells - 0.5f) * size, 0, (z / (float)cells - 0.5f) * size));
                nor.Add(Vector3.UnitY);
                uv.Add(new Vector2(x / (float)cells, 1f - z / (float)cells));
            }
        for (int z = 0; z < cells; z++)
            for (int x = 0; x < cells; x++)
            {
                int a = z * (cells + 1) + x, b = a + cells + 1;
                // Seen from above (x right, z up the screen): a, b, b+1 is clockwise.
                tri.AddRange(new[] { a, b, b + 1, a, b + 1, a + 1 });
            }
        var m = new Mesh("floor") { Vertices = pos.ToArray(), Normals = nor.ToArray(), UV = uv.ToArray(), Triangles = tri.ToArray() };
        m.Apply();
        return m;
    }

    /// <summary>A camera tagged "MainCamera" at a position looking at a point.</summary>
    public static Camera Camera(Scene scene, Vector3 position, Vector3 lookAt, Color? clear = null)
    {
        var go = scene.Create("Main Camera");
        go.Tag = "MainCamera";
        go.Transform.Position = position;
        go.Transform.LookAt(lookAt);
        var cam = go.AddComponent<Camera>();
        cam.ClearColor = clear ?? new Color(0, 0, 0, 1);
        return cam;
    }

    public static MeshRenderer Prop(Scene scene, string name, Mesh mesh, Vector3 position, Material material, Vector3? scale = null)
    {
        var go = scene.Create(name);
        go.Transform.Position = position;
        if (scale != null) go.Transform.LocalScale = scale.Value;
        var r = go.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.Material = material;
        return r;
    }

    public static Light Light(Scene scene, LightType type, Vector3 position, Vector3 lookAt, float intensity = 1f, float range = 20f, float angle = 30f)
    {
        var go = scene.Create(type + " light");
        go.Transform.Position = position;
        go.Transform.LookAt(lookAt);
        var l = go.AddComponent<Light>();
        l.Type = type; l.Intensity = intensity; l.Range = range; l.SpotAngle = angle;
        return l;
    }

    /// <summary>The dark room lit by a single spot light: a floor, a back wall, three crates and a pillar,
    /// no ambient light, a faint fog. The spot falls on the floor left of centre.</summary>
    public static void SpotLitRoom(Scene scene)
    {
        scene.World.RenderSettings.AmbientLight = new Color(0, 0, 0, 1);
        scene.World.RenderSettings.Fog = true;
        scene.World.RenderSettings.FogColor = new Color(0.01f, 0.01f, 0.012f, 1);
        scene.World.RenderSettings.FogDensity = 0.04f;
        Camera(scene, new Vector3(0, 1.7f, -6f), new Vector3(0, 0.6f, 2f), new Color(0.01f, 0.01f, 0.012f, 1));
        var stone = new Material("stone") { Color = new Color(0.62f, 0.6f, 0.56f, 1) };
        var wood = new Material("wood") { Color = new Color(0.55f, 0.36f, 0.2f, 1) };
        Prop(scene, "Floor", Floor(20f, 40), Vector3.Zero, stone);
        Prop(scene, "Back wall", Cube(), new Vector3(0, 2f, 5f), stone, new Vector3(20f, 4f, 0.3f));
        Prop(scene, "Crate A", Cube(), new Vector3(-1.9f, 0.5f, 1.5f), wood);
        Prop(scene, "Crate B", Cube(), new Vector3(-0.2f, 0.35f, 0.3f), wood, new Vector3(0.7f, 0.7f, 0.7f));
        Prop(scene, "Crate C", Cube(), new Vector3(2.8f, 0.5f, 1.5f), wood);
        Prop(scene, "Pillar", Cube(), new Vector3(1.2f, 1.5f, 3f), stone, new Vector3(0.5f, 3f, 0.5f));
        var spot = Light(scene, LightType.Spot, new Vector3(-1.2f, 4.5f, -1.5f), new Vector3(-1.2f, 0f, 1.2f), intensity: 2.2f, range: 12f, angle: 40f);
        spot.Color = new Color(1f, 0.93f, 0.8f, 1);
    }
}

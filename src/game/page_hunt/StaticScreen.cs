using System.Numerics;
using Umbrel.Engine.Core;
using Umbrel.Engine.Maths;
using Umbrel.Engine.Rendering;

namespace Umbrel.Game.PageHunt;

/// <summary>
/// A quad that fills the camera's view a little in front of it and shows scrolling static, the
/// stronger the lower the creeping enemy's count of the player's health. Its object carries a
/// <see cref="MeshRenderer"/> with a static material that blends by its colour's alpha; the
/// renderer's mesh is where the quad goes. Put the object under the camera so the quad follows it.
/// </summary>
public sealed class StaticScreen : Behaviour
{
    public float theAlpha;
    // Not marked: Startup falls back on the main camera, and theEnemy on the object named "Enemy".
    public Camera? theCamera;
    public Transform? cameraTransform;
    public Mesh? mesh;
    public Vector2[]? uv;
    public Vector3[]? verts;
    public int[]? tris;
    public Vector3[]? normals;
    public float distance = 1f;
    public Material? theMaterial;
    public EnemyScript? theEnemy;

    private MeshRenderer? _renderer;
    // The view the quad was fitted to; a window that changes shape gets a new fit.
    private float _fittedAspect, _fittedFov;

    protected override void Start()
    {
        Startup();
        if (theEnemy == null)
        {
            theEnemy = Find("Enemy")?.GetComponent<EnemyScript>();
            if (theEnemy == null) Log.Warning($"StaticScreen on \"{Name}\": no object named Enemy with an EnemyScript");
        }
    }

    protected override void Update()
    {
        if (theMaterial == null || mesh == null || uv == null || theCamera == null) return;
        if (theCamera.Aspect != _fittedAspect || theCamera.FieldOfView != _fittedFov) Construct();
        SetAlpha();
        ScrollUVs();
    }

    public void Startup()
    {
        if (theCamera == null) theCamera = World.MainCamera;
        if (theCamera == null)
        {
            Log.Warning($"StaticScreen on \"{Name}\": no camera to cover");
            return;
        }
        cameraTransform = theCamera.Transform;

        _renderer = GetComponent<MeshRenderer>();
        if (_renderer == null)
        {
            Log.Warning($"StaticScreen on \"{Name}\": no MeshRenderer to show the static");
            return;
        }
        theMaterial = _renderer.Material;
        theMaterial.Color = new Color(1f, 1f, 1f, 1f);

        if (mesh == null) mesh = new Mesh("ScreenMesh");
        // The renderer holds the mesh it draws: it stands in for a separate mesh holder.
        if (_renderer.Mesh != mesh) _renderer.Mesh = mesh;
        Construct();
    }

    /// <summary>
    /// Builds the quad that exactly fills the camera's view at <see cref="distance"/> in front of it,
    /// from the camera's pose now, in this object's own coordinates.
    /// </summary>
    public void Construct()
    {
        if (mesh == null || theCamera == null || cameraTransform == null) return;
        verts = new Vector3[4];
        uv = new Vector2[4];
        tris = new int[6];
        normals = new Vector3[4];

        var camPos = cameraTransform.Position;
        float h = distance * MathF.Tan(theCamera.FieldOfView * 0.5f * 0.017453292f);
        float w = h * theCamera.Aspect;
        var r = cameraTransform.Right;
        var u = cameraTransform.Up;
        var f = cameraTransform.Forward * distance;
        // World corners taken into local coordinates, so the quad lines up with the view however
        // this object (and the camera it hangs under) was turned when it was built.
        verts[0] = Transform.InverseTransformPoint(camPos - r * w + u * h + f);
        verts[1] = Transform.InverseTransformPoint(camPos + r * w + u * h + f);
        verts[2] = Transform.InverseTransformPoint(camPos - r * w - u * h + f);
        verts[3] = Transform.InverseTransformPoint(camPos + r * w - u * h + f);

        uv[0] = new Vector2(0, 1);
        uv[1] = new Vector2(1, 1);
        uv[2] = new Vector2(0, 0);
        uv[3] = new Vector2(1, 0);

        tris[0] = 0; tris[1] = 1; tris[2] = 2;
        tris[3] = 2; tris[4] = 1; tris[5] = 3;

        for (int i = 0; i < 4; i++) normals[i] = new Vector3(0, 0, -1);

        mesh.Vertices = verts;
        mesh.UV = uv;
        mesh.Triangles = tris;
        mesh.Normals = normals;
        // Bounds are measured from the vertices when asked; the normals come from the triangles.
        mesh.RecalculateNormals();
        _fittedAspect = theCamera.Aspect;
        _fittedFov = theCamera.FieldOfView;
    }

    public void SetAlpha()
    {
        if (theEnemy == null || theMaterial == null) return;
        theAlpha = (100f - theEnemy.health) * 0.01f;
        var c = theMaterial.Color;
        theMaterial.Color = new Color(c.r, c.g, c.b, theAlpha);
    }

    public void ScrollUVs()
    {
        if (uv == null || mesh == null) return;
        // One jump for all four corners, so the texture moves whole and never stretches.
        float du = Random.Range(-0.5f, 0.5f);
        float dv = Random.Range(-0.5f, 0.5f);
        var step = new Vector2(du, dv);
        for (int i = 0; i < uv.Length; i++) uv[i] += step;
        mesh.UV = uv;
        mesh.Apply();
    }
}

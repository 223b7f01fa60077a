using System.Numerics;
using Umbrel.Engine.Controls;
using Umbrel.Engine.Core;
using Umbrel.Engine.Maths;
using Umbrel.Engine.Physics;
using Umbrel.Game.Flow;

namespace Umbrel.Game.Doors;

/// <summary>
/// The physics bench: throws its loose objects from around the drop point with a random sideways speed and
/// spin, once at the start and again on Q (all of them) or 1 to 5 (one each), under a one-line help bar.
/// </summary>
[Fixed]
public sealed class DropObject : Behaviour
{
    /// <summary>The objects to throw, each with a rigid body; the first five answer the number keys.</summary>
    public List<GameObject> Objects = new();
    [RequiredReference] public Transform? DropLocation;
    /// <summary>Bound of the random sideways speed (units per second) and scale of the random spin (radians per second).</summary>
    public float RandomForce;

    public const float DropRadius = 1.5f;
    public const float BarHeight = 50f;
    public const int BarFontSize = 16;
    public const string DropAllText = "Press 'Q' to drop objects.";
    /// <summary>The same words with the key the player bound to throwing ("Q" by default).</summary>
    public const string DropAllPrompt = "Press '{throwAll}' to drop objects.";
    private string _dropAllText = DropAllText;
    private int _bindingsSeen = -1;
    public const string DropOneText = "Press '1', '2', '3', '4', or '5' to drop specific objects.";

    private static readonly Key[] NumberKeys = { Key.Alpha1, Key.Alpha2, Key.Alpha3, Key.Alpha4, Key.Alpha5 };

    protected override void Awake()
    {
        for (int i = 0; i < Objects.Count; i++)
        {
            var o = Objects[i];
            if (o == null) Log.Warning($"DropObject on \"{GameObject.Name}\": Objects[{i}] is not set");
            else if (o.GetComponent<Rigidbody>() == null) Log.Warning($"DropObject on \"{GameObject.Name}\": \"{o.Name}\" has no Rigidbody");
        }
    }

    protected override void Start()
    {
        foreach (var o in Objects)
        {
            var body = o?.GetComponent<Rigidbody>();
            if (body != null) body.MaxAngularVelocity = 1000f;
        }
        drop(-1);
    }

    protected override void Update()
    {
        if (GameControls.Pressed(World, GameControls.ThrowAllId)) drop(-1);
        for (int i = 0; i < NumberKeys.Length; i++)
            if (Input.GetKeyDown(NumberKeys[i])) drop(i);
    }

    /// <summary>Throws every object (-1) or only the one at that index; an index outside the list throws nothing.</summary>
    public void drop(int obj)
    {
        if (DropLocation == null) return;
        for (int i = 0; i < Objects.Count; i++)
        {
            if (obj != -1 && obj != i) continue;
            var o = Objects[i];
            var body = o?.GetComponent<Rigidbody>();
            if (body == null) continue;
            o!.Transform.Position = DropLocation.Position + Random.InsideUnitSphere * DropRadius;
            float a = Random.Range(-RandomForce, RandomForce);
            float b = Random.Range(-RandomForce, RandomForce);
            body.Velocity = new Vector3(a, b, 0f);
            body.AngularVelocity = Random.InsideUnitSphere * RandomForce;
        }
    }

    protected override void OnGUI()
    {
        // The bar's small print, as on the boxes of a plain GUI skin, so the three fit a narrow window.
        int font = Gui.FontSize;
        Gui.FontSize = BarFontSize;
        Gui.BeginArea(new Rect(10, 10, World.Screen.Width - 20, BarHeight));
        Gui.BeginHorizontal();
        Gui.FlexibleSpace();
        Gui.LayoutBox(Scenes.ActiveSceneName);
        GameControls.Ensure(World);
        if (Input.Actions.Version != _bindingsSeen)
        {
            _bindingsSeen = Input.Actions.Version;
            _dropAllText = BindingPrompt.Format(World, DropAllPrompt);
        }
        Gui.LayoutBox(_dropAllText);
        Gui.LayoutBox(DropOneText);
        Gui.FlexibleSpace();
        Gui.EndHorizontal();
        Gui.EndArea();
        Gui.FontSize = font;
    }
}

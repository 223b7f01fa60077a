using Umbrel.Engine;

namespace Umbrel.Game;

/// <summary>A dark scene that says what will stand here and goes back to the menu.</summary>
public static class PlaceholderScene
{
    public static void Build(Scene scene, string title)
    {
        var cam = scene.Create("Main Camera");
        cam.Tag = "MainCamera";
        cam.AddComponent<Camera>().ClearColor = new Color(0.01f, 0.01f, 0.015f);
        var label = scene.Create("Title").AddComponent<TextLabel>();
        label.Text = title;
        label.Anchor = ScreenAnchor.Center;
        label.FontSize = 40;
        label.Color = new Color(0.7f, 0.66f, 0.6f);
        scene.Create("Back").AddComponent<BackToMenuAfter>();
    }
}

/// <summary>Loads "Menu" after a few seconds or at any key.</summary>
public sealed class BackToMenuAfter : Behaviour
{
    public float Seconds = 4f;
    private float _t;

    protected override void Update()
    {
        _t += Time.DeltaTime;
        if (_t >= Seconds || (_t > 0.5f && Input.AnyKeyDown)) { enabled = false; Scenes.LoadScene("Menu"); }
    }
}

/*
 * Plays the main level in a window and judges its light effects, screenshots and labels largely by
 * the brightness of drawn pixels. MainLevel opens the scene and clears the view. Each test then
 * sets off an effect through OnWindow or the input, takes frames around it and compares the same
 * regions between them. Steps stand for time at 60 a second, so the number and order of Step and
 * Frame calls decide which moment of an effect is seen. Likeness and ReadPng do the heavier
 * picture work.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using Umbrel.Game.Flow;
using Umbrel.Game.Player;
using Umbrel.Game.Scenes;
using Umbrel.Game.Scenes.Forest;
using Xunit.Abstractions;

namespace Umbrel.WindowTests.Player;

/// <summary>The flashlight's flicker, the scare flash, the ghast at the shed, the shed's bulb, K screenshots and the size labels, as drawn.</summary>
[Collection("Window")]
public sealed class LightsWindowTests(ITestOutputHelper output)
{
    private const int W = 960, H = 540;

    /// <summary>
    /// The caller owns the returned run and must dispose it. The Enemy is moved only after the 20
    /// settling steps, once the scene has objects to find.
    /// </summary>
    private static WindowRun MainLevel(string scene = "MainBHouseWorking2")
    {
        var run = WindowRun.Scene(GameBuildList.Create(), scene, W, H);
        run.Step(20);
        // The stalker waits far off, out of every picture here.
        run.OnWindow(w => w.Find("Enemy")!.Transform.Position = new Vector3(40, 30, 40));
        return run;
    }

    /// <summary>Mean brightness of the ground the flashlight falls on at the start (lower middle of the view).</summary>
    private static float Beam(Picture p) => p.MeanBrightness(p.Width * 2 / 5, p.Height * 7 / 10, p.Width / 5, p.Height / 8);

    [Fact]
    public void The_flashlight_goes_dark_mid_flicker_and_dims_mid_fade()
    {
        using var run = MainLevel();
        var on = run.Frame(2);
        var flicker = run.OnWindow(w => w.Find("flashlight")!.GetComponent<FlashlightBasicFlicker>()!);
        run.OnWindow(_ => flicker.StartCoroutine(flicker.MildFlicker()));
        var off = run.Frame(3); // 0.05 s in: the first 0.2 s are dark
        // With the 3 frames above this makes 83, or about 1.38 s.
        run.Step(80); // past the mild flicker's end (1.3 s)
        var back = run.Frame(1);
        run.OnWindow(_ => flicker.StartCoroutine(flicker.FadeFlicker()));
        var fading = run.Frame(55); // 55 of about 110 fading frames (2.2 at 0.02 a frame)
        float fadedTo = run.OnWindow(w => w.Find("flashlight")!.GetComponent<Light>()!.Intensity);
        WindowRun.Save(on, "flashlight-on");
        WindowRun.Save(off, "flashlight-mid-flicker");
        WindowRun.Save(fading, "flashlight-mid-fade");
        // A patch of the same size and height as Beam's, but from x 720 instead of 384, so it
        // shows ground beside the beam.
        float night = on.MeanBrightness(W * 3 / 4, H * 7 / 10, W / 5, H / 8);
        output.WriteLine($"beam on {Beam(on):0.000} (beside it {night:0.000}), mid-flicker {Beam(off):0.000}, back {Beam(back):0.000}, " +
                         $"mid-fade {Beam(fading):0.000} at intensity {fadedTo:0.00}");
        // The added 0.01 matters when the night patch is almost black, where four times its
        // brightness would be no test at all.
        Assert.True(Beam(on) > night * 4f + 0.01f, "the beam lights the ground");
        Assert.True(Beam(off) < Beam(on) * 0.3f, "mid-flicker the beam is gone");
        Assert.InRange(Beam(back), Beam(on) * 0.9f, Beam(on) * 1.1f);
        // About half the fade is done here: 55 steps of 0.02 take 1.1 off 2.2. The lower bound
        // rules out a beam already gone, the upper one a fade that has hardly begun.
        Assert.InRange(Beam(fading), Beam(on) * 0.25f, Beam(on) * 0.8f);
    }

    /// <summary>How closely the screen follows the flash's picture over a grid of points (correlation of brightness).</summary>
    /// <param name="under">The view without the picture: what it adds to the view is compared, not the view itself.</param>
    private static float Likeness(Picture screen, Texture2D picture, Picture? under = null)
    {
        // Entry i of both lists belongs to the same grid point, which the sums below depend on.
        var a = new List<float>(); var b = new List<float>();
        // The 23 by 39 inner points leave out the borders, so at this window size each 5 by 5
        // patch stays inside: the last column starts at x 934 of 960.
        for (int gy = 1; gy < 24; gy++)
            for (int gx = 1; gx < 40; gx++)
            {
                float u = gx / 40f, v = gy / 24f;
                int x = (int)(u * screen.Width) - 2, y = (int)(v * screen.Height) - 2;
                a.Add(screen.MeanBrightness(x, y, 5, 5) - (under?.MeanBrightness(x, y, 5, 5) ?? 0f));
                var c = picture.GetPixel((int)(u * picture.Width), (int)(v * picture.Height));
                b.Add((c.r + c.g + c.b) / 3f);
            }
        float ma = a.Average(), mb = b.Average();
        // Taking off the means and dividing by the spreads makes the result ignore overall
        // brightness and contrast, so a dim copy scores as high as a strong one: 1 for the same
        // pattern, about 0 for unrelated ones. A completely flat input gives 0 / 0, which is NaN
        // and fails every comparison made with it.
        float cov = 0, va = 0, vb = 0;
        for (int i = 0; i < a.Count; i++) { cov += (a[i] - ma) * (b[i] - mb); va += (a[i] - ma) * (a[i] - ma); vb += (b[i] - mb) * (b[i] - mb); }
        return cov / MathF.Sqrt(va * vb);
    }

    [Fact]
    public void The_scare_flash_covers_the_view_with_its_picture_for_half_a_second_and_reduce_flashing_dims_it()
    {
        using var run = MainLevel();
        var splash = run.OnWindow(w => w.FindObjectOfType<splashScreen>()!);
        var before = run.Frame(1);
        run.OnWindow(_ => { splash.imagen(); return 0; });
        var flash = run.Frame(1);
        // Read while this flash is current, and read again for the second one, so each frame is
        // compared with the texture on the material at that time.
        var picture = run.OnWindow(_ => splash.render!.Material.MainTexture!);
        // Together with the flash frame this is 31 steps, just over half a second, so the picture
        // should be gone in the next frames.
        run.Step(30);
        var after = run.Frame(2);

        run.Step(15); // a flash turned off holds the next one back a moment with reduce flashing on
        // The setting is switched on before the flash starts, within one call, so the whole second
        // flash runs under it.
        run.OnWindow(w => { PlayerSettings.SetReduceFlashing(w, true); splash.imagen(); return 0; });
        var dimmed = run.Frame(1);
        var dimmedPicture = run.OnWindow(_ => splash.render!.Material.MainTexture!);
        WindowRun.Save(flash, "scare-flash");
        WindowRun.Save(dimmed, "scare-flash-reduced");

        float whole(Picture p) => p.MeanBrightness(0, 0, p.Width, p.Height);
        // The screen is the scene under the picture at the flash's strength: recover that strength.
        float Strength(Picture shown, Texture2D pic)
        {
            double sum = 0;
            // Pixels holds four values for each pixel; the loop skips alpha. 765 is 3 times 255,
            // which brings the mean to the 0 to 1 scale of MeanBrightness.
            for (int i = 0; i < pic.Pixels.Length; i += 4) sum += (pic.Pixels[i] + pic.Pixels[i + 1] + pic.Pixels[i + 2]) / 765.0;
            float mean = (float)(sum / (pic.Width * pic.Height));
            // Solves shown = before + strength * (picture - before) for the strength. With before
            // 0.1, picture 0.5 and shown 0.3 this gives 0.2 / 0.4 = 0.5. The picture's mean must
            // differ from the scene's, or there is nothing to divide by.
            return (whole(shown) - whole(before)) / (mean - whole(before));
        }
        float full = Strength(flash, picture), reduced = Strength(dimmed, dimmedPicture);
        output.WriteLine($"mean before {whole(before):0.000}, flash {whole(flash):0.000}, after {whole(after):0.000}, reduced {whole(dimmed):0.000}; " +
                         $"likeness {Likeness(flash, picture):0.00}, reduced {Likeness(dimmed, dimmedPicture, before):0.00}, before {Likeness(before, picture):0.00}; " +
                         $"strength {full:0.00}, reduced {reduced:0.00}");
        Assert.True(Likeness(flash, picture) > 0.85f, "the flash shows its picture over the whole view");
        // The control: if the plain scene already resembled the picture, the high likeness above
        // would prove nothing.
        Assert.True(Likeness(before, picture) < 0.5f);
        Assert.InRange(full, 0.85f, 1.15f);
        Assert.InRange(whole(after), whole(before) - 0.01f, whole(before) + 0.01f);
        // Over the moonlit forest a third of the picture's strength competes with the view: what the flash adds to it is the picture.
        Assert.True(Likeness(dimmed, dimmedPicture, before) > 0.6f, "dimmed, the picture still shows");
        // The band is tied to the game's constant, so it moves along when DimmedStrength is
        // changed.
        Assert.InRange(reduced, FlashSafety.DimmedStrength - 0.1f, FlashSafety.DimmedStrength + 0.1f);
    }

    [Fact]
    public void The_ghast_peers_round_the_shed_beside_its_page_then_is_gone()
    {
        using var run = MainLevel();
        run.OnWindow(w =>
        {
            // Where a player stands to read the page on the shed's side, looking at it.
            var shed = w.Find(ForestScares.ShedName)!.Transform;
            // Both points are given in the shed's own space, so they follow the shed if it is
            // moved or turned. The player stands 2.7 units from the page point along the shed's X
            // axis.
            var at = shed.TransformPoint(new Vector3(-4.2f, 0, 1.5f));
            var player = w.Find("Player")!;
            // The shed gives only X and Z; the height comes from OnGround.
            player.Transform.Position = ForestLevel.OnGround(at.X, at.Z, 0.05f);
            var page = shed.TransformPoint(new Vector3(-1.5f, 0, 1.5f));
            // The target is put at the player's own height, so the player turns without tilting.
            player.Transform.LookAt(new Vector3(page.X, player.Transform.Position.Y, page.Z));
            return 0;
        });
        var seen = run.Frame(3);
        // Must be read before the 60 steps below, so that the position and the renderer's state
        // belong to the frame just taken.
        var (face, visible) = run.OnWindow(w =>
        {
            var g = w.Find(ForestScares.GhastName)!;
            return (w.MainCamera!.WorldToScreenPoint(g.Transform.Position), g.GetComponent<MeshRenderer>()!.Enabled);
        });
        run.Step(60);
        var gone = run.Frame(1);
        WindowRun.Save(seen, "ghast-at-the-shed");
        WindowRun.Save(gone, "ghast-gone");
        // Both frames are measured in the same 50 pixel square round the projected point, which
        // works because the player is not moved in between.
        int x = (int)face.X, y = (int)face.Y;
        float there = seen.MeanBrightness(x - 25, y - 25, 50, 50), after = gone.MeanBrightness(x - 25, y - 25, 50, 50);
        output.WriteLine($"ghast at ({x}, {y}) in front: {face.Z:0.0} m; brightness there {there:0.000}, after {after:0.000}");
        Assert.True(visible);
        // Z is the distance in front of the camera. Requiring it to be positive matters because a
        // point behind the camera can also project to a place on the screen.
        Assert.InRange(face.Z, 1f, 5f);
        Assert.InRange(x, W / 6, W * 5 / 6);
        Assert.True(there > 0.25f, "a pale face in the dark");
        Assert.True(after < there * 0.5f, "and then nothing");
    }

    [Fact]
    public void Inside_the_shed_a_click_lights_the_bulb()
    {
        using var run = MainLevel();
        run.OnWindow(w =>
        {
            var shed = w.Find(ForestScares.ShedName)!.Transform;
            var player = w.Find("Player")!;
            // Stands at Z 1.2 in the shed's space and looks towards Z -2, so the view runs through
            // the shed's middle.
            var at = shed.TransformPoint(new Vector3(0, 0, 1.2f));
            player.Transform.Position = ForestLevel.OnGround(at.X, at.Z, 0.05f);
            var back = shed.TransformPoint(new Vector3(0, 0, -2f));
            player.Transform.LookAt(new Vector3(back.X, player.Transform.Position.Y, back.Z));
            w.Find("flashlight")!.GetComponent<Light>()!.enabled = false; // the bulb alone
            return 0;
        });
        var dark = run.Frame(3);
        // The button is down for exactly one step, which makes a click, and is released before the
        // lit frames are drawn.
        run.Input.HoldMouse(0);
        run.Step(1);
        run.Input.ReleaseMouse(0);
        var lit = run.Frame(2);
        WindowRun.Save(lit, "shed-bulb");
        float d = dark.MeanBrightness(0, 0, W, H), l = lit.MeanBrightness(0, 0, W, H);
        output.WriteLine($"shed dark {d:0.000}, lit {l:0.000}");
        Assert.True(l > d * 3f + 0.02f, "the bulb lights the shed's walls");
    }

    /// <summary>Pixels of a PNG this game wrote (8-bit RGB, no filter on any row), top row first.</summary>
    private static (int Width, int Height, byte[] Rgb) ReadPng(byte[] png)
    {
        Assert.True(PngEncoder.TryReadSize(png, out int w, out int h));
        // Colour type 2 is RGB; the unpacking below counts on three bytes for each pixel.
        Assert.Equal(2, png[25]);
        using var idat = new MemoryStream();
        // Chunks start after the 8 byte signature. Each has 4 bytes of length, 4 of type, the data
        // and a 4 byte checksum, hence 12 + len. The 13 byte header chunk at 8 puts the next one
        // at 33.
        for (int at = 8; at < png.Length;)
        {
            int len = BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(at));
            string type = System.Text.Encoding.ASCII.GetString(png, at + 4, 4);
            // A PNG may split its data over several IDAT chunks that form one zlib stream, so they
            // are joined before unpacking.
            if (type == "IDAT") idat.Write(png, at + 8, len);
            at += 12 + len;
        }
        idat.Position = 0;
        using var z = new ZLibStream(idat, CompressionMode.Decompress);
        // Each row has one filter byte before its pixels: 4096 * 3 + 1 = 12289 bytes a row.
        // ReadExactly throws if the stream ends before all the rows are there.
        var raw = new byte[h * (w * 3 + 1)];
        z.ReadExactly(raw);
        var rgb = new byte[w * h * 3];
        for (int y = 0; y < h; y++)
        {
            // Filter 0 means the bytes are stored as they are. Any other filter would have to be
            // undone first, so the test stops here instead of returning wrong colours.
            Assert.Equal(0, raw[y * (w * 3 + 1)]);
            Array.Copy(raw, y * (w * 3 + 1) + 1, rgb, y * w * 3, w * 3);
        }
        return (w, h, rgb);
    }

    [Fact]
    public void K_saves_a_4096_by_2232_png_of_the_view_under_the_data_folder_and_a_second_in_the_same_second_beside_it()
    {
        // A new folder for each run, so the exact file count below cannot be upset by earlier
        // screenshots.
        var data = Path.Combine(Path.GetTempPath(), "umbrel-k-" + Guid.NewGuid().ToString("N"));
        try
        {
            using var run = MainLevel();
            run.OnWindow(w => w.Services.DataFolder = data);
            var view = run.Frame(1);
            run.Input.Press(Key.K);
            run.Step(2);
            run.Input.Press(Key.K);
            run.Step(1);
            var files = Directory.GetFiles(Path.Combine(data, "screenshots")).Order().ToArray();
            output.WriteLine(string.Join(", ", files.Select(Path.GetFileName)));
            Assert.InRange(files.Length, 2, 2);
            // The _2 is optional because either name may sort first, and the second press may fall
            // into the next second.
            Assert.Matches(@"^screen\d{2}-\d{2}-\d{4}_\d{2}-\d{2}-\d{2}(_2)?\.png$", Path.GetFileName(files[0]));
            Assert.All(files, f => Assert.Contains(run.Log.Entries, e => e.Text == "Screenshot saved to " + f));

            var (w, h, rgb) = ReadPng(File.ReadAllBytes(files[0]));
            Assert.Equal((4096, 2232), (w, h));
            // The same view as the window's: the beam on the ground, the moonlit sky above it, told apart.
            float Mean(float u0, float v0, float u1, float v1)
            {
                // Looks at every fourth pixel both ways, one in 16, which is plenty for a mean
                // over so large a picture.
                double sum = 0; int n = 0;
                for (int y = (int)(v0 * h); y < (int)(v1 * h); y += 4)
                    for (int x = (int)(u0 * w); x < (int)(u1 * w); x += 4) { int i = (y * w + x) * 3; sum += (rgb[i] + rgb[i + 1] + rgb[i + 2]) / 765.0; n++; }
                return (float)(sum / n);
            }
            // Given as fractions, these are the regions measured in the window: the first matches
            // Beam (2/5 and 7/10, sized 1/5 by 1/8), the second viewSky. The two pictures differ a
            // little in shape, so the checks below compare them loosely.
            float beam = Mean(0.4f, 0.7f, 0.6f, 0.825f), sky = Mean(0.3f, 0.15f, 0.7f, 0.35f);
            float viewSky = view.MeanBrightness(W * 3 / 10, H * 15 / 100, W * 4 / 10, H / 5);
            output.WriteLine($"shot: beam {beam:0.000}, sky {sky:0.000}; window: beam {Beam(view):0.000}, sky {viewSky:0.000}");
            Assert.True(MathF.Abs(beam - sky) > 0.25f * MathF.Max(beam, sky), "the beam on the ground, the night above it");
            Assert.InRange(beam, Beam(view) * 0.7f, Beam(view) * 1.4f);
            Assert.InRange(sky, viewSky * 0.6f, viewSky * 1.6f + 0.003f);

            // A small copy to look at.
            var small = new byte[1024 * 558 * 4];
            for (int y = 0; y < 558; y++)
                for (int x = 0; x < 1024; x++)
                {
                    // Keeps every fourth pixel each way: 4096 / 4 = 1024 and 2232 / 4 = 558. For x
                    // = 1, y = 1 the source byte is (4 * 4096 + 4) * 3 = 49164 and the target byte
                    // 4100.
                    int s = ((y * 4) * w + x * 4) * 3, d = (y * 1024 + x) * 4;
                    small[d] = rgb[s]; small[d + 1] = rgb[s + 1]; small[d + 2] = rgb[s + 2]; small[d + 3] = 255;
                }
            WindowRun.Save(new Picture(1024, 558, small), "k-screenshot-quarter");
            Assert.Null(run.World.MainCamera!.TargetTexture); // the camera draws to the window again
        }
        finally
        {
            // The run is declared inside the try, so it is disposed before its data folder is
            // deleted.
            if (Directory.Exists(data)) Directory.Delete(data, recursive: true);
        }
    }

    [Fact]
    public void F3_shows_the_screen_size_in_the_lower_left_and_hides_it_again()
    {
        using var run = MainLevel();
        // Counts bright pixels in a 200 by 64 box in the lower left corner, from y 470 to 534 in
        // this window.
        int Text(Picture p) => p.CountBrighter(8, H - 70, 200, 64, 0.45f);
        var plain = run.Frame(2);
        run.Input.Press(Key.F3);
        var debug = run.Frame(3);
        run.Input.Press(Key.F3);
        var again = run.Frame(3);
        WindowRun.Save(debug, "debug-view-sizes");
        // By now the second F3 has hidden the labels, so the search has to include inactive
        // objects.
        var labels = run.OnWindow(w => (w.FindIncludingInactive("width")!.GetComponent<TextLabel>()!.Text, w.FindIncludingInactive("height")!.GetComponent<TextLabel>()!.Text));
        output.WriteLine($"lit pixels in the corner: {Text(plain)}, with F3 {Text(debug)}, after {Text(again)}; {labels}");
        Assert.Equal(($"width: {W}", $"height: {H}"), labels);
        Assert.True(Text(debug) > 150);
        Assert.True(Text(plain) < 10 && Text(again) < 10);
    }
}

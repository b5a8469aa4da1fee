using Vanebow.Art;
using Vanebow.Engine;
using Vanebow.Engine.Audio;
using Vanebow.Engine.Hosting;
using Vanebow.Engine.Prefs;
using Vanebow.Engine.Raylib;
using RL = Raylib_cs.Raylib;

namespace Vanebow.Tests.Art;

/// <summary>
/// Renders the art gallery in the window (under a virtual display) and looks at the picture: the battle
/// field shows grass at the edges, a dirt field in the middle and the models on it; the line-ups show
/// many colours over the sky and ground.
/// </summary>
public sealed class ArtGalleryWindowTest
{
    [ArtWindowFact]
    public void The_battle_field_shows_grass_dirt_and_models()
    {
        Survey s = Look(Render("field", 540, 960, 12));
        Assert.True(s.Grass > 0.15, $"grass share {s.Grass:0.00}");
        Assert.True(s.Dirt > 0.15, $"dirt share {s.Dirt:0.00}");
        Assert.True(s.Colours > 60, $"only {s.Colours} colours");
    }

    [ArtWindowFact]
    public void The_bowmen_line_up_is_colourful_over_sky_and_ground()
    {
        Survey s = Look(Render("bowmen", 960, 540, 20));
        Assert.True(s.Sky > 0.1, $"sky share {s.Sky:0.00}");
        Assert.True(s.Colours > 80, $"only {s.Colours} colours");
    }

    private static string Render(string page, int width, int height, int frames)
    {
        GameHost.ResetEngine();
        Preferences.UseMemory();
        AudioSystem.Device = new HeadlessAudioDevice();
        EngineSystems.RegisterDefaults();
        string file = Path.Combine(Path.GetTempPath(), $"vanebow-art-{page}-{Guid.NewGuid():N}.png");
        try
        {
            using var host = new RaylibHost(new RaylibHostOptions { Width = width, Height = height, Audio = false, VSync = false, Antialias = false });
            SceneManager.Register("gallery", () => ArtGallery.Build(page));
            SceneManager.LoadSceneImmediate("gallery");
            host.Run(frames, file);
        }
        finally
        {
            GameHost.ResetEngine();
        }
        Assert.True(File.Exists(file), "no screenshot written");
        return file;
    }

    private readonly record struct Survey(double Grass, double Dirt, double Sky, int Colours);

    /// <summary>Surveys the screenshot and deletes it: the test runs on every CI build.</summary>
    private static Survey Look(string png)
    {
        var image = RL.LoadImage(png);
        try
        {
            int grass = 0, dirt = 0, sky = 0, n = 0;
            var colours = new HashSet<int>();
            for (int y = 0; y < image.Height; y += 6)
            {
                for (int x = 0; x < image.Width; x += 6)
                {
                    var c = RL.GetImageColor(image, x, y);
                    n++;
                    colours.Add((c.R >> 3) << 10 | (c.G >> 3) << 5 | (c.B >> 3));
                    if (c.G > c.R + 15 && c.G > c.B + 25) grass++;
                    else if (c.R > c.G + 10 && c.G > c.B + 10) dirt++;
                    else if (c.B >= c.R - 40 && c.R + c.G + c.B > 480) sky++;
                }
            }
            return new Survey(grass / (double)n, dirt / (double)n, sky / (double)n, colours.Count);
        }
        finally
        {
            RL.UnloadImage(image);
            File.Delete(png);
        }
    }
}

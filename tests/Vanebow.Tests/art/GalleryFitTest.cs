using Vanebow.Art;
using Vanebow.Engine;
using Vanebow.Engine.Hosting;
using Vanebow.Engine.Rendering;
using Vanebow.Tests.Tables;

namespace Vanebow.Tests.Art;

/// <summary>The gallery frames its pages so no model is cut off, in the portrait window as in a wide one.</summary>
public sealed class GalleryFitTest
{
    [Theory]
    [InlineData("all", 540, 960)]
    [InlineData("bowmen", 540, 960)]
    [InlineData("monsters", 540, 960)]
    [InlineData("weapons", 540, 960)]
    [InlineData("all", 960, 540)]
    public void Every_model_of_the_page_is_inside_the_picture(string page, int width, int height)
    {
        using var world = new TableTestWorld();
        EngineSystems.RegisterDefaults();
        Screen.SetSize(width, height, 96f);
        try
        {
            SceneManager.Register("gallery", () => ArtGallery.Build(page));
            SceneManager.LoadSceneImmediate("gallery");
            // Long enough for the walking models to move between two looks of the camera.
            for (int f = 0; f < 3 * GalleryFit.CheckEvery + 7; f++) world.Host.Step(1f / 60f);
            Camera cam = Camera.main!;
            List<Vector3> points = GalleryFit.ModelPoints(EngineObject.FindObjectsOfType<MeshRenderer>());
            Assert.NotEmpty(points);
            Assert.True(GalleryFit.Fits(cam, points, 0f), $"{page} at {width}x{height} cuts a model off");
        }
        finally
        {
            Screen.SetSize(540, 960, 96f);
        }
    }
}

using Vanebow.Art;
using Vanebow.Engine.Rendering;
using Vanebow.Engine.UI;
using Vanebow.Profile;
using Vanebow.Progression;
using Vanebow.Tables;
using Vanebow.Widgets;

namespace Vanebow.Scenes;

/// <summary>
/// The home scene "main": the long-lived profile (which loads the tables), a camera over the field under
/// the sky, the sun, and the game's title from the string table. The home screen is built on top of this.
/// </summary>
public static class HomeSceneBuilder
{
    public const string TitleKey = "STR_UI_GameTitle";

    public static void Build()
    {
        // The profile comes first: it loads the tables every other part of the scene reads.
        if (UserData.I() == null)
        {
            new GameObject("UserData").AddComponent<UserData>();
        }

        RenderSettings.Reset();
        RenderSettings.fog = true;
        RenderSettings.fogStartDistance = 30f;
        RenderSettings.fogEndDistance = 90f;

        FocusRing.sprite = Art.Ui.UiSprites.FocusRing;
        Screens.MotionSetting.ApplyToFocusRing();
        KeyBindings.Load();
        BuildCamera();
        BuildSun();
        BuildGround();
        BuildTitle();
        HomePanels.Build();
        Rewardpoints.Coinwell.BuildOnHome();
    }

    /// <summary>The title in the current language, or the key itself when the table lacks it.</summary>
    public static string TitleText()
    {
        DataManager dm = DataManager.I();
        if (dm.IsLoaded && dm.mDStringTable.ContainsKey(TitleKey))
        {
            string? text = dm.mDStringTable[TitleKey];
            if (!string.IsNullOrEmpty(text)) return text;
        }
        return TitleKey;
    }

    /// <summary>The title canvas: the game's name in large lettering near the top of the screen.</summary>
    public static Text BuildTitle()
    {
        Canvas canvas = UiKit.Canvas("TitleCanvas", 0);
        return UiKit.Label(canvas.transform, "Title", TitleText(), 150, Color.White,
            new Vector2(0.5f, 1f), new Vector2(0f, -360f), new Vector2(1000f, 240f));
    }

    private static void BuildCamera()
    {
        var go = new GameObject("Main Camera") { tag = Camera.MainCameraTag };
        var cam = go.AddComponent<Camera>();
        cam.fieldOfView = 55f;
        cam.nearClipPlane = 0.3f;
        cam.farClipPlane = 200f;
        cam.clearFlags = CameraClearFlags.Skybox;
        // Behind and above the bowman's spot, looking down the field the monsters come from.
        go.transform.position = new Vector3(0f, 7f, -10f);
        go.transform.LookAt(new Vector3(0f, 0f, 14f));
    }

    private static void BuildSun()
    {
        var go = new GameObject("Directional Light");
        var light = go.AddComponent<Light>();
        light.intensity = 1.1f;
        go.transform.eulerAngles = new Vector3(50f, -30f, 0f);
    }

    // The practice meadow: ground, props, hills, and the sky and fog that go with them.
    private static void BuildGround() => HomeScenery.Build(new GameObject("World").transform);
}

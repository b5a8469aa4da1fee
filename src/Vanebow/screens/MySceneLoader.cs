using System.Globalization;
using Vanebow.Engine.UI;
using Vanebow.Widgets;

namespace Vanebow.Screens;

/// <summary>
/// Tap-to-continue scene loader: the first pointer release (or touch) fades the screen to black on real
/// time and then loads <see cref="loadSceneName"/>, or the next scene of the build when the name is empty
/// (wrapping to scene 0 after the last one). A second tap during the fade changes nothing.
/// </summary>
public sealed class MySceneLoader : Behaviour
{
    public const float FadeSeconds = 0.35f;

    public string loadSceneName = "";
    public Scene currentScene;
    public int loadSceneIndex;

    private Image? fade;
    private float fadeTime = -1f;

    /// <summary>True from the tap until the scene is replaced.</summary>
    public bool IsLoading => fadeTime >= 0f;

    protected override void Start()
    {
        currentScene = SceneManager.GetActiveScene();
    }

    protected override void Update()
    {
        if (fadeTime >= 0f)
        {
            fadeTime += Time.unscaledDeltaTime;
            if (fade != null)
            {
                fade.color = new Color(0f, 0f, 0f, Mathf.Clamp01(fadeTime / FadeSeconds));
            }
            if (fadeTime >= FadeSeconds)
            {
                fadeTime = float.NegativeInfinity;
                LoadTarget();
            }
            return;
        }
        if (float.IsNegativeInfinity(fadeTime))
        {
            return;
        }
        if (Input.GetMouseButtonUp(0) || Input.touchCount > 0)
        {
            BeginFade();
        }
    }

    private void BeginFade()
    {
        fadeTime = 0f;
        Canvas canvas = UiKit.Canvas("SceneFade", 1000);
        canvas.overrideSorting = true;
        canvas.transform.SetParent(transform, false);
        fade = UiKit.Image(UiKit.Stretch(canvas.transform, "Fade"), Art.Ui.UiSprites.White, new Color(0f, 0f, 0f, 0f), raycast: true);
    }

    private void LoadTarget()
    {
        if (SceneManager.IsLoadPending)
        {
            return;
        }
        if (string.IsNullOrEmpty(loadSceneName))
        {
            loadSceneIndex = currentScene.buildIndex + 1;
            Debug.Log("##########" + SceneManager.sceneCountInBuildSettings.ToString(CultureInfo.InvariantCulture));
            if (loadSceneIndex >= SceneManager.sceneCountInBuildSettings)
            {
                loadSceneIndex = 0;
            }
            SceneManager.LoadScene(loadSceneIndex);
            return;
        }
        SceneManager.LoadScene(loadSceneName);
    }
}

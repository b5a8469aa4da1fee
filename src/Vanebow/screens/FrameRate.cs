namespace Vanebow.Screens;

/// <summary>Asks the platform for 60 frames per second when it starts.</summary>
public sealed class FrameRate : Behaviour
{
    public const int TargetFrameRate = 60;

    protected override void Start()
    {
        Application.targetFrameRate = TargetFrameRate;
    }
}

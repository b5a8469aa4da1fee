namespace Vanebow.Engine.Animation;

/// <summary>Which clock drives a clip player or animator.</summary>
public enum AnimationUpdateMode
{
    /// <summary>Scaled time: stops while the game is paused.</summary>
    Normal,
    /// <summary>Real time: keeps running at time scale 0 (pause menus, countdowns).</summary>
    UnscaledTime,
}

namespace Vanebow.Engine.Animation;

/// <summary>When a clip given to <see cref="AnimationPlayer.PlayQueued"/> starts.</summary>
public enum QueueMode
{
    /// <summary>After the clip that plays now (and any queued before it) has ended.</summary>
    CompleteOthers,
    /// <summary>At once, cutting the clip that plays now.</summary>
    PlayNow,
}

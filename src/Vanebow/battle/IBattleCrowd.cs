using Vanebow.Engine.Hosting;

namespace Vanebow.Battle;

/// <summary>
/// A frame system that keeps a crowd of monsters on the field for a measuring run; the battle's reserve makes
/// room for that many from the start.
/// </summary>
public interface IBattleCrowd : IFrameSystem
{
    /// <summary>Living monsters kept on the field (0: none beyond the waves').</summary>
    int Target { get; }
}

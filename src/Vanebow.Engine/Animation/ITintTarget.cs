namespace Vanebow.Engine.Animation;

/// <summary>A component whose colour a clip's colour curve drives (renderers and UI graphics implement it).</summary>
public interface ITintTarget
{
    Color color { get; set; }
}

namespace Vanebow.Engine.Raylib;

/// <summary>A pass made from a draw call and, optionally, the object that owns its native resources.</summary>
public sealed class DrawPass : IDrawPass
{
    private readonly Action _draw;
    private IDisposable? _owner;

    public DrawPass(Action draw, IDisposable? owner = null, bool coversWindow = false)
    {
        _draw = draw ?? throw new ArgumentNullException(nameof(draw));
        _owner = owner;
        CoversWindow = coversWindow;
    }

    public void Draw() => _draw();

    public bool CoversWindow { get; }

    public void Dispose()
    {
        _owner?.Dispose();
        _owner = null;
    }
}

using System.Globalization;
using Stopwatch = System.Diagnostics.Stopwatch;
using RL = Raylib_cs.Raylib;
using RlColor = Raylib_cs.Color;

namespace Vanebow.Engine.Raylib;

/// <summary>
/// The developer's frame-time overlay (F3): frame time, the scene's draw calls and the live objects, in the
/// top-left corner over everything else. Its texts are rebuilt a few times a second into fixed buffers, so
/// drawing it allocates nothing.
/// </summary>
public sealed class FrameTimeOverlay : IDrawPass
{
    /// <summary>Seconds between text refreshes.</summary>
    public const double RefreshSeconds = 0.25;

    private const int LineBytes = 64;

    private static readonly RlColor Panel = new(0, 0, 0, 170);
    private static readonly RlColor Text = new(235, 240, 220, 255);

    private readonly byte[] _frameLine = new byte[LineBytes];
    private readonly byte[] _drawLine = new byte[LineBytes];
    private readonly byte[] _objectLine = new byte[LineBytes];
    private readonly List<Transform> _walk = new(256);
    private long _lastDraw;
    private long _lastRefresh;
    private double _sumMs;
    private double _maxMs;
    private int _samples;

    public FrameTimeOverlay()
    {
        Write(_frameLine, "frame -", default, default);
        Write(_drawLine, "draw calls -", default, default);
        Write(_objectLine, "objects -", default, default);
    }

    /// <summary>Whether the overlay is drawn; F3 switches it.</summary>
    public bool Visible { get; set; }

    /// <summary>Frame time shown now (mean over the last refresh period), in milliseconds.</summary>
    public double ShownFrameMs { get; private set; }

    /// <summary>Draw calls of the last whole frame, as shown now.</summary>
    public int ShownDrawCalls { get; private set; }

    /// <summary>Live objects shown now.</summary>
    public int ShownObjects { get; private set; }

    /// <summary>The texts as drawn (tests).</summary>
    public string FrameText => Read(_frameLine);
    public string DrawCallText => Read(_drawLine);
    public string ObjectText => Read(_objectLine);

    public void Toggle() => Visible = !Visible;

    public void Draw()
    {
        long now = Stopwatch.GetTimestamp();
        if (_lastDraw != 0)
        {
            double ms = (now - _lastDraw) * 1000.0 / Stopwatch.Frequency;
            _sumMs += ms;
            if (ms > _maxMs) _maxMs = ms;
            _samples++;
        }
        _lastDraw = now;
        if (!Visible) return;
        if (_lastRefresh == 0 || (now - _lastRefresh) >= RefreshSeconds * Stopwatch.Frequency) Refresh(now);

        int size = Math.Max(10, RL.GetScreenHeight() / 50);
        int pad = size / 2;
        int lineH = size + size / 4;
        int width = Math.Max(Measure(_frameLine, size), Math.Max(Measure(_drawLine, size), Measure(_objectLine, size)));
        RL.DrawRectangle(pad, pad, width + pad * 2, lineH * 3 + pad, Panel);
        DrawLine(_frameLine, pad * 2, pad + pad / 2, size);
        DrawLine(_drawLine, pad * 2, pad + pad / 2 + lineH, size);
        DrawLine(_objectLine, pad * 2, pad + pad / 2 + lineH * 2, size);
    }

    /// <summary>Takes the figures since the last refresh into the texts.</summary>
    public void Refresh(long now)
    {
        _lastRefresh = now;
        ShownFrameMs = _samples > 0 ? _sumMs / _samples : 0;
        ShownDrawCalls = FrameStats.LastDrawCalls;
        ShownObjects = CountObjects();
        Write(_frameLine, "frame ", ShownFrameMs, _maxMs, " ms (max ", ")");
        Write(_drawLine, "draw calls ", ShownDrawCalls);
        Write(_objectLine, "objects ", ShownObjects);
        _sumMs = 0;
        _maxMs = 0;
        _samples = 0;
    }

    /// <summary>Game objects alive in the open scene and the kept-across-loads ones.</summary>
    private int CountObjects()
    {
        _walk.Clear();
        AddRoots(SceneManager.SceneRoots);
        AddRoots(SceneManager.PersistentRoots);
        int count = 0;
        while (_walk.Count > 0)
        {
            Transform t = _walk[^1];
            _walk.RemoveAt(_walk.Count - 1);
            count++;
            for (int i = 0; i < t.childCount; i++) _walk.Add(t.GetChild(i));
        }
        return count;
    }

    private void AddRoots(IReadOnlyList<GameObject> roots)
    {
        for (int i = 0; i < roots.Count; i++) _walk.Add(roots[i].transform);
    }

    private static unsafe int Measure(byte[] line, int size)
    {
        fixed (byte* p = line) return RL.MeasureText((sbyte*)p, size);
    }

    private static unsafe void DrawLine(byte[] line, int x, int y, int size)
    {
        fixed (byte* p = line) RL.DrawText((sbyte*)p, x, y, size, Text);
    }

    private static void Write(byte[] line, string label, int value)
    {
        int n = Label(line, label);
        value.TryFormat(line.AsSpan(n, LineBytes - 1 - n), out int w, default, CultureInfo.InvariantCulture);
        line[n + w] = 0;
    }

    private static void Write(byte[] line, string label, double a, double b, string? mid = null, string? end = null)
    {
        int n = Label(line, label);
        if (mid is not null)
        {
            Span<byte> rest = line.AsSpan(n, LineBytes - 1 - n);
            a.TryFormat(rest, out int w, "0.0", CultureInfo.InvariantCulture);
            n += w;
            n = Append(line, n, mid);
            b.TryFormat(line.AsSpan(n, LineBytes - 1 - n), out w, "0.0", CultureInfo.InvariantCulture);
            n += w;
            n = Append(line, n, end ?? "");
        }
        line[n] = 0;
    }

    private static int Label(byte[] line, string label) => Append(line, 0, label);

    private static int Append(byte[] line, int at, string text)
    {
        // Labels are ASCII: one byte a character.
        for (int i = 0; i < text.Length && at < LineBytes - 1; i++) line[at++] = (byte)text[i];
        return at;
    }

    private static string Read(byte[] line)
    {
        int end = Array.IndexOf(line, (byte)0);
        return System.Text.Encoding.ASCII.GetString(line, 0, end < 0 ? line.Length : end);
    }

    public void Dispose()
    {
    }
}

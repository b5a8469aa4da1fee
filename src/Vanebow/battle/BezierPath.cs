namespace Vanebow.Battle;

/// <summary>
/// A monster path: a chain of points, each with one handle, joined by cubic segments. At start every
/// segment measures itself with ten equal-time chords so monsters can be placed by distance walked.
/// </summary>
public sealed class BezierPath : Behaviour
{
    public sealed class PathPoint
    {
        public Vector3 p1;
        public Vector3 h1;
        public Bezier? bezier;
        public float distance;
        public float[] internalDistance = new float[10];

        public PathPoint()
        {
        }

        public PathPoint(Vector3 position, Vector3 handle)
        {
            p1 = position;
            h1 = handle;
        }
    }

    public List<PathPoint> points = new();

    private bool measured;

    protected override void Start()
    {
        Measure();
    }

    /// <summary>Builds the segments and their lengths; runs once (at start, or on the first sample before that).</summary>
    public void Measure()
    {
        measured = true;
        for (int i = 0; i < points.Count - 1; i++)
        {
            PathPoint a = points[i];
            PathPoint b = points[i + 1];
            a.bezier = new Bezier(a.p1, a.h1, -b.h1, b.p1);
            a.internalDistance = new float[10];
            float sum = 0f;
            for (int k = 0; k < 10; k++)
            {
                float d = Vector3.Distance(a.bezier.GetPointAtTime(k / 10f + 0.1f), a.bezier.GetPointAtTime(k / 10f));
                a.internalDistance[k] = d;
                sum += d;
            }
            a.distance = sum;
        }
    }

    /// <summary>Total length of the measured segments.</summary>
    public float TotalDistance
    {
        get
        {
            EnsureMeasured();
            float s = 0f;
            for (int i = 0; i < points.Count - 1; i++)
            {
                s += points[i].distance;
            }
            return s;
        }
    }

    /// <summary>The point at path time t: the integer part picks the segment, the rest is time in it.</summary>
    public Vector3 GetPositionByT(float t)
    {
        EnsureMeasured();
        int n = points.Count;
        if (n == 0)
        {
            return transform.position;
        }
        if (n == 1)
        {
            return points[0].p1;
        }
        if (t <= 0f)
        {
            return Segment(0).GetPointAtTime(0f);
        }
        if (t >= n - 1)
        {
            return Segment(n - 2).GetPointAtTime(1f);
        }
        int i = (int)t;
        return Segment(i).GetPointAtTime(t - i);
    }

    /// <summary>The point reached after walking dist world units from the start.</summary>
    public Vector3 GetPositionByDistance(float dist)
    {
        EnsureMeasured();
        int n = points.Count;
        if (n == 0)
        {
            return transform.position;
        }
        if (n < 2)
        {
            return points[0].p1;
        }
        if (dist <= 0f)
        {
            return Segment(0).GetPointAtTime(0f);
        }
        int i = 0;
        while (dist > 0f)
        {
            if (i >= n - 1)
            {
                return Segment(n - 2).GetPointAtTime(1f);
            }
            dist -= points[i].distance;
            i++;
        }
        i--;
        PathPoint seg = points[i];
        dist += seg.distance;
        int j = -1;
        while (dist > 0f && j < 9)
        {
            j++;
            dist -= seg.internalDistance[j];
        }
        if (j < 0)
        {
            return seg.bezier!.GetPointAtTime(0f);
        }
        float chord = seg.internalDistance[j];
        // A zero-length chord (two coincident points) would divide by zero; its start is as good as any point.
        float fraction = chord > 0f ? (dist + chord) / chord : 0f;
        float time = j / 10f + fraction / 10f;
        return seg.bezier!.GetPointAtTime(time);
    }

    private Bezier Segment(int i) => points[i].bezier!;

    private void EnsureMeasured()
    {
        if (!measured || (points.Count > 1 && points[0].bezier is null))
        {
            Measure();
        }
    }

    protected override void OnCloned(Component source, CloneMap map)
    {
        base.OnCloned(source, map);
        // Path points are plain objects: a cloned path gets its own copies.
        var copy = new List<PathPoint>(points.Count);
        for (int i = 0; i < points.Count; i++)
        {
            copy.Add(new PathPoint(points[i].p1, points[i].h1));
        }
        points = copy;
        measured = false;
    }
}

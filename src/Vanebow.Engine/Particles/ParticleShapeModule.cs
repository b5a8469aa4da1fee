namespace Vanebow.Engine.Particles;

/// <summary>
/// Where particles are born and which way they start moving, in the system's local frame: the cone, box and
/// hemisphere point along +Z, the circle lies in the XY plane. <see cref="rotation"/> turns the shape
/// (Euler degrees; (-90, 0, 0) points +Z up the Y axis) and <see cref="position"/> offsets it.
/// </summary>
public sealed class ParticleShapeModule
{
    /// <summary>Off: every particle is born at the origin moving along +Z.</summary>
    public bool enabled { get; set; } = true;

    public ParticleSystemShapeType shapeType { get; set; } = ParticleSystemShapeType.Cone;

    public float radius { get; set; } = 1f;

    /// <summary>Cone half-angle in degrees.</summary>
    public float angle { get; set; } = 25f;

    /// <summary>Edge lengths of the box.</summary>
    public Vector3 boxSize { get; set; } = Vector3.One;

    /// <summary>1 fills the volume; 0 emits from the surface only (sphere, hemisphere, circle, cone base).</summary>
    public float radiusThickness { get; set; } = 1f;

    /// <summary>0 keeps the shape's direction; 1 sends particles in random directions.</summary>
    public float randomDirectionAmount { get; set; }

    public Vector3 position { get; set; }

    public Vector3 rotation { get; set; }

    internal ParticleShapeModule Clone() => (ParticleShapeModule)MemberwiseClone();

    /// <summary>A birth position and unit direction in the system's local frame.</summary>
    internal void Sample(ref ParticleRandom rng, out Vector3 pos, out Vector3 dir)
    {
        if (!enabled)
        {
            pos = Vector3.Zero;
            dir = Vector3.UnitZ;
            return;
        }
        float thickness = Mathf.Clamp01(radiusThickness);
        switch (shapeType)
        {
            case ParticleSystemShapeType.Sphere:
            case ParticleSystemShapeType.Hemisphere:
            {
                var n = rng.OnUnitSphere();
                if (shapeType == ParticleSystemShapeType.Hemisphere && n.Z < 0f) n.Z = -n.Z;
                // Cube root keeps the volume uniformly filled.
                float inner = 1f - thickness;
                float r = radius * MathF.Cbrt(inner * inner * inner + (1f - inner * inner * inner) * rng.Value());
                pos = n * r;
                dir = n;
                break;
            }
            case ParticleSystemShapeType.Cone:
            {
                float a = rng.Range(0f, MathF.PI * 2f);
                float inner = 1f - thickness;
                float f = MathF.Sqrt(inner * inner + (1f - inner * inner) * rng.Value());
                float c = MathF.Cos(a), s = MathF.Sin(a);
                pos = new Vector3(c * f * radius, s * f * radius, 0f);
                // Directions tilt outwards with the distance from the axis, up to the cone angle at the rim.
                float tilt = Mathf.Clamp(angle, 0f, 90f) * Mathf.Deg2Rad * f;
                dir = new Vector3(c * MathF.Sin(tilt), s * MathF.Sin(tilt), MathF.Cos(tilt));
                break;
            }
            case ParticleSystemShapeType.Box:
            {
                var b = boxSize;
                pos = new Vector3(rng.Range(-0.5f, 0.5f) * b.X, rng.Range(-0.5f, 0.5f) * b.Y, rng.Range(-0.5f, 0.5f) * b.Z);
                dir = Vector3.UnitZ;
                break;
            }
            default:
            {
                float a = rng.Range(0f, MathF.PI * 2f);
                float inner = 1f - thickness;
                float f = MathF.Sqrt(inner * inner + (1f - inner * inner) * rng.Value());
                dir = new Vector3(MathF.Cos(a), MathF.Sin(a), 0f);
                pos = dir * (f * radius);
                break;
            }
        }
        if (randomDirectionAmount > 0f)
        {
            var d = Vector3.Lerp(dir, rng.OnUnitSphere(), Mathf.Clamp01(randomDirectionAmount));
            dir = d.LengthSquared() > 1e-12f ? Vector3.Normalize(d) : dir;
        }
        if (rotation != Vector3.Zero)
        {
            var q = Quat.Euler(rotation);
            pos = Vector3.Transform(pos, q);
            dir = Vector3.Transform(dir, q);
        }
        pos += position;
    }
}

/*
 * Configures one particle system through chained calls. Add creates the child object with its
 * defaults and wraps the system; each later call writes directly into that system and returns the
 * same Fx, so a chain needs no closing step. Where two calls set the same thing the later one
 * wins, as with two shapes or Fade and FadeOut, whereas Burst adds to what is there.
 */
using Vanebow.Engine.Particles;

namespace Vanebow.Art;

/// <summary>A compact way to set up one particle system of an effect.</summary>
public sealed class Fx
{
    private readonly ParticleSystem _p;

    private Fx(ParticleSystem p) => _p = p;

    /// <summary>A child system under parent at a local offset: one pass, no emission until configured.</summary>
    public static Fx Add(GameObject parent, string name, Vector3 offset = default)
    {
        var go = new GameObject(name, parent.transform);
        go.transform.localPosition = offset;
        ParticleSystem p = go.AddComponent<ParticleSystem>();
        p.main.loop = false;
        p.main.duration = 0.3f;
        // With zero speed as the default, systems that never call Speed, such as rings and
        // flashes, stay where they are born.
        p.main.startSpeed = 0f;
        // An upper limit on live particles: for a steady stream, rate times longest life should
        // stay below it.
        p.main.maxParticles = 200;
        p.emission.rateOverTime = 0f;
        p.shape.enabled = false;
        return new Fx(p);
    }

    public ParticleSystem System => _p;

    /// <summary>
    /// Repeated calls stack up. The time is in seconds from the start of the pass, which lasts 0.3
    /// s unless Rate changes it.
    /// </summary>
    public Fx Burst(int count, float time = 0f)
    {
        _p.emission.AddBurst(new ParticleBurst(time, count));
        return this;
    }

    /// <summary>
    /// Also overwrites the pass length and looping set by Add; bursts already added are kept.
    /// </summary>
    public Fx Rate(float perSecond, float duration, bool loop)
    {
        _p.emission.rateOverTime = perSecond;
        _p.main.duration = duration;
        _p.main.loop = loop;
        return this;
    }

    public Fx Life(float min, float max)
    {
        _p.main.startLifetime = new MinMax(min, max);
        return this;
    }

    public Fx Speed(float min, float max)
    {
        _p.main.startSpeed = new MinMax(min, max);
        return this;
    }

    public Fx Size(float min, float max)
    {
        _p.main.startSize = new MinMax(min, max);
        return this;
    }

    public Fx Colors(Color a, Color b)
    {
        _p.main.startColor = new MinMaxColor(a, b);
        return this;
    }

    /// <summary>Colour over the life of each particle (multiplied with its start colour).</summary>
    public Fx Fade(params (float t, Color c)[] keys)
    {
        _p.colorOverLifetime.enabled = true;
        _p.colorOverLifetime.color = new ParticleGradient(keys);
        return this;
    }

    /// <summary>
    /// White leaves the start colour as it is, so only alpha changes: a particle that starts at 0.5
    /// is at 0.5 × 0.4 = 0.2 after 80% of its life.
    /// </summary>
    public Fx FadeOut() => Fade((0f, Color.White), (0.6f, Color.White.WithAlpha(0.8f)), (1f, Color.White.WithAlpha(0f)));

    /// <summary>
    /// Keys pair a point in the particle's life, 0 to 1, with a factor on its start size.
    /// </summary>
    public Fx Grow(params (float t, float s)[] keys)
    {
        _p.sizeOverLifetime.enabled = true;
        _p.sizeOverLifetime.size = new ParticleCurve(keys);
        return this;
    }

    public Fx Sphere(float radius, float thickness = 1f)
    {
        _p.shape.enabled = true;
        _p.shape.shapeType = ParticleSystemShapeType.Sphere;
        _p.shape.radius = radius;
        _p.shape.radiusThickness = thickness;
        return this;
    }

    /// <summary>An upward cone (the shape's +Z turned to +Y).</summary>
    public Fx ConeUp(float radius, float angle)
    {
        _p.shape.enabled = true;
        _p.shape.shapeType = ParticleSystemShapeType.Cone;
        _p.shape.radius = radius;
        _p.shape.angle = angle;
        _p.shape.rotation = new Vector3(-90, 0, 0);
        return this;
    }

    /// <summary>A flat ring on the ground (the circle turned into the XZ plane).</summary>
    public Fx GroundRing(float radius, float thickness = 0.05f)
    {
        _p.shape.enabled = true;
        _p.shape.shapeType = ParticleSystemShapeType.Circle;
        _p.shape.radius = radius;
        _p.shape.radiusThickness = thickness;
        _p.shape.rotation = new Vector3(90, 0, 0);
        return this;
    }

    /// <summary>
    /// The tilt swaps axes, so size reads as width, depth, height: (20, 36, 0.1) is a thin sheet
    /// over the ground.
    /// </summary>
    public Fx Box(Vector3 size)
    {
        _p.shape.enabled = true;
        _p.shape.shapeType = ParticleSystemShapeType.Box;
        _p.shape.boxSize = size;
        _p.shape.rotation = new Vector3(-90, 0, 0);
        return this;
    }

    public Fx Gravity(float g)
    {
        _p.main.gravityModifier = g;
        return this;
    }

    public Fx Drag(float d)
    {
        _p.main.drag = d;
        return this;
    }

    /// <summary>
    /// Also gives each particle a random starting angle, so even a slow spin does not show
    /// identical sprites.
    /// </summary>
    public Fx Spin(float min, float max)
    {
        _p.rotationOverLifetime.enabled = true;
        _p.rotationOverLifetime.angularVelocity = new MinMax(min, max);
        _p.main.startRotation = new MinMax(0f, 360f);
        return this;
    }

    public Fx Texture(ParticleTextureKind kind, bool additive = true)
    {
        _p.textureKind = kind;
        _p.additive = additive;
        return this;
    }

    public Fx Stretch(float lengthScale)
    {
        _p.renderMode = ParticleRenderMode.Stretched;
        _p.lengthScale = lengthScale;
        return this;
    }

    public Fx World()
    {
        _p.main.simulationSpace = ParticleSystemSimulationSpace.World;
        return this;
    }

    public Fx Delay(float seconds)
    {
        _p.main.startDelay = seconds;
        return this;
    }

    public Fx Unscaled()
    {
        _p.main.useUnscaledTime = true;
        return this;
    }
}

namespace Vanebow.Engine.Animation;

/// <summary>
/// A call at a marked time of a clip: either a method by name on the behaviours of the animated object,
/// taking nothing or one string, float or int argument, or an action given the animated object.
/// </summary>
public sealed class AnimationEvent
{
    internal AnimationEvent(float time, string? functionName, Action<GameObject>? action, string stringParameter,
        float floatParameter, int intParameter)
    {
        this.time = time;
        this.functionName = functionName;
        this.action = action;
        this.stringParameter = stringParameter;
        this.floatParameter = floatParameter;
        this.intParameter = intParameter;
    }

    public float time { get; }
    public string? functionName { get; }
    public Action<GameObject>? action { get; }
    public string stringParameter { get; }
    public float floatParameter { get; }
    public int intParameter { get; }
}

namespace Vanebow.Engine.UI;

/// <summary>Marks UI components: adding one to an object gives the object a <see cref="RectTransform"/>.</summary>
internal interface IRequireRectTransform
{
}

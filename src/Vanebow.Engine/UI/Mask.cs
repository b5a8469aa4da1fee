namespace Vanebow.Engine.UI;

/// <summary>A rectangular mask that can hide its own graphic; clips like <see cref="RectMask2D"/>.</summary>
public sealed class Mask : RectMask2D
{
    public bool showMaskGraphic = true;

    internal override bool drawsOwnGraphic => showMaskGraphic;
}

using Vanebow.Engine.UI;

namespace Vanebow.Rewardpoints;

/// <summary>The dimming layer behind the open panel: a press on it closes the panel.</summary>
internal sealed class CoinwellDim : Behaviour, IPointerClickHandler
{
    public Action? onPress;

    public void OnPointerClick(PointerEventData eventData) => onPress?.Invoke();
}

namespace Vanebow.Platform.Desktop;

/// <summary>What the presenter's drawn form must answer: a full refresh and a per-frame countdown tick.</summary>
public abstract class AdPresenterView : Behaviour
{
    public abstract void Refresh(DesktopAdPresenter presenter);

    public abstract void Tick(DesktopAdPresenter presenter);
}

namespace Vanebow.Screens;

/// <summary>
/// The home scene's windows in the order the back key closes them (the first shown one wins).
/// </summary>
public enum HomeWindow
{
    StatusGuide = 0,
    OK = 1,
    YesNo = 2,
    AdStart = 3,
    LackGold = 4,
    Shop = 5,
    Option = 6,
}

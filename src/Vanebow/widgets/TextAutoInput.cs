using Vanebow.Engine.UI;
using Vanebow.Tables;

namespace Vanebow.Widgets;

/// <summary>
/// Sits next to a text widget and replaces its text with the string-table entry <see cref="stringID"/> in
/// the current language when the widget starts. A missing key leaves the layout text alone and logs nothing.
/// </summary>
public sealed class TextAutoInput : Behaviour
{
    public string stringID = "";

    protected override void Start()
    {
        Text? text = GetComponent<Text>();
        if (text == null || string.IsNullOrEmpty(stringID))
        {
            return;
        }
        DataManager dm = DataManager.I();
        // Tested before the look-up so a missing key does not write the table's miss line.
        if (!dm.IsLoaded || !dm.mDStringTable.ContainsKey(stringID))
        {
            return;
        }
        text.text = dm.mDStringTable[stringID] ?? text.text;
    }
}

/*
 * Names the voices; from FrameDrum onward they count as percussion.
 */
namespace Vanebow.Audio;

public enum InstrumentKind
{
    Lute,
    Harp,
    Recorder,
    Horn,
    StringsShort,
    StringsPad,
    Bass,
    Bell,
    FrameDrum,
    Taiko,
    Snare,
    Tom,
    Tambourine,
    Shaker,
}

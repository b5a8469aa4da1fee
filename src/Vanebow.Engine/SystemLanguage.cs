/*
 * Names the languages as consecutive values from 0, so an unset field reads as Unknown.
 */
namespace Vanebow.Engine;

public enum SystemLanguage
{
    Unknown,
    Korean,
    English,
    Japanese,
    Chinese,
    German,
    French,
    Spanish,
    Other,
}

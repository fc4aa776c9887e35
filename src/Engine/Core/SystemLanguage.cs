/*
 * Numbers the device languages explicitly, with gaps, so a cast integer may match no member.
 */
namespace Engine;

/// <summary>The language of the device.</summary>
public enum SystemLanguage
{
    Chinese = 6,
    English = 10,
    French = 14,
    German = 15,
    Japanese = 22,
    Korean = 23,
    ChineseSimplified = 40,
    ChineseTraditional = 41,
    Unknown = 42,
}

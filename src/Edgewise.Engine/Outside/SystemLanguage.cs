namespace Edgewise.Engine.Outside;

/// <summary>The engine's languages; a member's name is the language's name in the localisation library.</summary>
public enum SystemLanguage
{
    Unknown,
    English,
    Chinese,
    ChineseSimplified,
    ChineseTraditional,
    Japanese,
    Korean,
    French,
    German,
    Spanish,
    Portuguese,
    Russian,
}

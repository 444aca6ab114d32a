/*
 * Lists the languages a host can report in EngineOptions for Application to pass on.
 */
namespace Gantrel.Engine.Services;

/// <summary>The language the operating system is set to.</summary>
public enum SystemLanguage
{
    /// <summary>
    /// Being zero, this is what default(SystemLanguage) gives.
    /// </summary>
    Unknown,
    Arabic,
    Chinese,
    ChineseSimplified,
    ChineseTraditional,
    Czech,
    Danish,
    Dutch,
    English,
    Finnish,
    French,
    German,
    Greek,
    Hebrew,
    Hungarian,
    Italian,
    Japanese,
    Korean,
    Norwegian,
    Polish,
    Portuguese,
    Russian,
    Spanish,
    Swedish,
    Turkish,
    Ukrainian,
}

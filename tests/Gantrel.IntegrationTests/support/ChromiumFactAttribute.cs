namespace Gantrel.IntegrationTests.Support;

using Gantrel.Platform.Desktop.Chromium;

/// <summary>
/// A test that needs a real Chromium. Without one it is skipped on a developer's machine, but on CI
/// (CI=true) it runs and fails loudly, so a broken set-up cannot pass as green.
/// </summary>
public sealed class ChromiumFactAttribute : FactAttribute
{
    public ChromiumFactAttribute()
    {
        Skip = SkipReason();
    }

    internal static string? SkipReason()
    {
        if (Environment.GetEnvironmentVariable("CI") == "true")
        {
            return null;
        }
        try
        {
            BrowserLocator.Find(null, Environment.GetEnvironmentVariable("PATH"));
            return null;
        }
        catch (BrowserNotFoundException e)
        {
            return e.Message;
        }
    }
}

/// <summary>A table of cases that needs a real Chromium; skipped or failing like <see cref="ChromiumFactAttribute"/>.</summary>
public sealed class ChromiumTheoryAttribute : TheoryAttribute
{
    public ChromiumTheoryAttribute()
    {
        Skip = ChromiumFactAttribute.SkipReason();
    }
}

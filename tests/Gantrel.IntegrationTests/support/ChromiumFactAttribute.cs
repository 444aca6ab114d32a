using Gantrel.Platform.Desktop.Chromium;

namespace Gantrel.IntegrationTests.support;

/// <summary>
/// A test that needs a real Chromium. Without one it is skipped on a developer's machine, but on CI
/// (CI=true) it runs and fails loudly, so a broken set-up cannot pass as green.
/// </summary>
public sealed class ChromiumFactAttribute : FactAttribute
{
    public ChromiumFactAttribute()
    {
        if (Environment.GetEnvironmentVariable("CI") == "true")
        {
            return;
        }
        try
        {
            BrowserLocator.Find(null, Environment.GetEnvironmentVariable("PATH"));
        }
        catch (BrowserNotFoundException e)
        {
            Skip = e.Message;
        }
    }
}

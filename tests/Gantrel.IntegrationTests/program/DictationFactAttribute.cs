namespace Gantrel.IntegrationTests.Program;

using Gantrel.IntegrationTests.Support;
using Gantrel.IntegrationTests.Voice;

/// <summary>A test that needs both the real browser and the real recognizer: skipped without either, except under CI=true.</summary>
public sealed class DictationFactAttribute : FactAttribute
{
    public DictationFactAttribute()
    {
        Skip = ChromiumFactAttribute.SkipReason()
            ?? (SpeechTestData.Missing is { } missing && !SpeechTestData.IsCI ? "Speech recognizer not installed: " + missing : null);
    }
}

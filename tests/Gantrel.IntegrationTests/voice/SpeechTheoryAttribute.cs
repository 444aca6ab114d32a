namespace Gantrel.IntegrationTests.Voice;


/// <summary>A table of tests of the real recognizer: skipped where its packages are missing, except under CI=true.</summary>
public sealed class SpeechTheoryAttribute : TheoryAttribute
{
    public SpeechTheoryAttribute()
    {
        var missing = SpeechTestData.Missing;
        if (missing != null && !SpeechTestData.IsCI)
        {
            Skip = "Speech recognizer not installed: " + missing;
        }
    }
}

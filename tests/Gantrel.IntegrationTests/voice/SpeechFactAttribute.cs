namespace Gantrel.IntegrationTests.Voice;


/// <summary>A test of the real recognizer: skipped where its packages are missing, except under CI=true.</summary>
public sealed class SpeechFactAttribute : FactAttribute
{
    public SpeechFactAttribute()
    {
        var missing = SpeechTestData.Missing;
        if (missing != null && !SpeechTestData.IsCI)
        {
            Skip = "Speech recognizer not installed: " + missing;
        }
    }
}

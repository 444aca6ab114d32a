/*
 * Checks that a recognition session reports one outcome, the first, however often its resolve and
 * reject callables are invoked.
 */
namespace Gantrel.Tests.Voice;

using Gantrel.Voice;

public sealed class SpeechRecognizerSessionTests
{
    [Theory]
    [InlineData("resolve", "reject", "finished:hi")]
    [InlineData("reject", "resolve", "failed")]
    [InlineData("resolve", "resolve", "finished:hi")]
    public void SettlesOnceWithTheFirstOutcome(string first, string second, string expected)
    {
        var finishes = 0;
        var session = new SpeechRecognizerSession(() => finishes++, out var resolve, out var reject);
        var outcome = new List<string>();
        session.Finished += (_, e) => outcome.Add("finished:" + e.Value);
        session.Failed += (_, _) => outcome.Add("failed");

        foreach (var step in new[] { first, second })
        {
            if (step == "resolve")
            {
                resolve("hi");
            }
            else
            {
                reject();
            }
        }

        Assert.Equal(new[] { expected }, outcome);
        // The count of 1 shows two things: settling did not run the finish action, and Finish
        // still runs it on a settled session.
        session.Finish();
        Assert.Equal(1, finishes);
    }
}

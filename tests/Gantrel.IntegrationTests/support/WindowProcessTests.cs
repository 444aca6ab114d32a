using Xunit.Sdk;

namespace Gantrel.IntegrationTests.Support;


/// <summary>A window test's child process reports a failed check and a crash as failures of the test, with what it printed.</summary>
public sealed class WindowProcessTests
{
    [Fact]
    public void A_failed_check_in_the_child_fails_the_test_with_its_message()
    {
        var failure = Assert.Throws<FailException>(() => WindowProcess.Run(new Bodies(), () => { }, method: nameof(Bodies.FailsACheck)));

        Assert.Contains("FailsACheck failed in its window process", failure.Message);
        Assert.Contains("the child's own message", failure.Message);
    }

    [Fact]
    public void A_crash_of_the_child_fails_the_test_and_says_it_crashed()
    {
        var failure = Assert.Throws<FailException>(() => WindowProcess.Run(new Bodies(), () => { }, method: nameof(Bodies.Crashes)));

        Assert.Contains("Crashes crashed (exit status", failure.Message);
        Assert.Contains("native abort stand-in", failure.Message);
    }

    [Theory]
    [InlineData("passes", 3, DayOfWeek.Friday)]
    public void A_passing_body_passes_and_gets_the_theory_arguments(string word, int number, DayOfWeek day) =>
        WindowProcess.Run(this, () =>
        {
            Assert.True(WindowProcess.IsChild);
            Assert.Equal(("passes", 3, DayOfWeek.Friday), (word, number, day));
        }, [word, number, day]);

    /// <summary>Bodies the tests above run in child processes; not tests themselves.</summary>
    public sealed class Bodies
    {
        public void FailsACheck() => WindowProcess.Run(this, () => Assert.Fail("the child's own message"));

        public void Crashes() => WindowProcess.Run(this, () => Environment.FailFast("native abort stand-in"));
    }
}

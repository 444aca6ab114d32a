namespace Gantrel.IntegrationTests;

using Gantrel.IntegrationTests.History;
using Gantrel.IntegrationTests.Support;

/// <summary>
/// Entry point of this assembly when a test starts it as a separate process
/// (<c>dotnet Gantrel.IntegrationTests.dll HELPER args…</c>); the test runner never calls it.
/// </summary>
public static class TestHelperProgram
{
    public static int Main(string[] args)
    {
        if (args.Length > 0 && args[0] == VisitRecorder.HELPER_NAME)
        {
            return VisitRecorder.Run(args[1..]);
        }
        if (args.Length > 0 && args[0] == WindowProcess.HELPER_NAME)
        {
            return WindowProcess.RunInChild(args[1..]);
        }
        Console.Error.WriteLine($"usage: Gantrel.IntegrationTests {VisitRecorder.HELPER_NAME} DATA_FOLDER");
        Console.Error.WriteLine($"       Gantrel.IntegrationTests {WindowProcess.HELPER_NAME} TEST_CLASS METHOD [ARGUMENT…]");
        return 2;
    }
}

using System.Diagnostics;
using System.Globalization;
using System.Reflection;
using System.Runtime.CompilerServices;
using System.Text;

namespace Gantrel.IntegrationTests.Support;


/// <summary>
/// Runs a test that needs the real window in a child process of its own. The native window library
/// (GLFW under Raylib) is made to be opened once per process, from one thread: opening and closing it
/// test after test on the runner's pool threads crashed the whole test host. The child is this
/// assembly started as a program; it opens the window on its main thread, runs the test's body once
/// and exits, and the test here reads back its result (the failure message, or a crash).
/// </summary>
/// <example>
/// <code>
/// [Fact]
/// public void Draws() => WindowProcess.Run(this, () =>
/// {
///     using var window = WindowSession.Open(Color.Black);
///     …
/// });
/// </code>
/// </example>
public static class WindowProcess
{
    public const string HELPER_NAME = "window-test";
    private static readonly TimeSpan Timeout = TimeSpan.FromMinutes(3);

    /// <summary>True inside the child process, where a test's body runs for real.</summary>
    public static bool IsChild { get; private set; }

    /// <summary>
    /// In the test runner: starts the child that runs this test method (found by the test object's type
    /// and <paramref name="method"/>, with the theory's <paramref name="arguments"/>) and fails with its
    /// failure. In the child: runs <paramref name="body"/>.
    /// </summary>
    public static void Run(object test, Action body, object?[]? arguments = null, [CallerMemberName] string method = "")
    {
        if (IsChild)
        {
            body();
            return;
        }
        var display = Display.Require();
        var start = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.Environment["DISPLAY"] = display;
        start.ArgumentList.Add(typeof(WindowProcess).Assembly.Location);
        start.ArgumentList.Add(HELPER_NAME);
        start.ArgumentList.Add(test.GetType().FullName!);
        start.ArgumentList.Add(method);
        foreach (var argument in arguments ?? [])
        {
            start.ArgumentList.Add(Convert.ToString(argument, CultureInfo.InvariantCulture) ?? "");
        }

        using var child = Process.Start(start) ?? throw new InvalidOperationException("The window test process did not start.");
        var output = new StringBuilder();
        child.OutputDataReceived += (_, e) => Append(output, e.Data);
        child.ErrorDataReceived += (_, e) => Append(output, e.Data);
        child.BeginOutputReadLine();
        child.BeginErrorReadLine();
        if (!child.WaitForExit(Timeout))
        {
            child.Kill(entireProcessTree: true);
            child.WaitForExit();
            Assert.Fail($"{method} did not finish within {Timeout.TotalMinutes} minutes in its window process.\n{Text(output)}");
        }
        child.WaitForExit();
        if (child.ExitCode != 0)
        {
            // 1 is a failed check; anything else (a signal, a native abort) is a crash of the window process.
            var what = child.ExitCode == 1 ? "failed" : $"crashed (exit status {child.ExitCode})";
            Assert.Fail($"{method} {what} in its window process:\n{Text(output)}");
        }
    }

    /// <summary>The child's side: runs one test method; 0 when it passed, 1 with the failure on standard error.</summary>
    public static int RunInChild(string[] args)
    {
        if (args.Length < 2)
        {
            Console.Error.WriteLine($"usage: Gantrel.IntegrationTests {HELPER_NAME} TEST_CLASS METHOD [ARGUMENT…]");
            return 2;
        }
        IsChild = true;
        var type = typeof(WindowProcess).Assembly.GetType(args[0])
            ?? throw new ArgumentException($"No test class {args[0]}.");
        var arguments = args[2..];
        var method = type.GetMethods(BindingFlags.Public | BindingFlags.Instance)
            .Single(m => m.Name == args[1] && m.GetParameters().Length == arguments.Length);
        var values = method.GetParameters().Select((p, i) => Parse(arguments[i], p.ParameterType)).ToArray();
        object? test = null;
        try
        {
            test = Activator.CreateInstance(type);
            method.Invoke(test, values);
            return 0;
        }
        catch (TargetInvocationException e) when (e.InnerException != null)
        {
            Console.Error.WriteLine(e.InnerException);
            return 1;
        }
        finally
        {
            (test as IDisposable)?.Dispose();
        }
    }

    private static object Parse(string text, Type type) =>
        type.IsEnum ? Enum.Parse(type, text) : Convert.ChangeType(text, type, CultureInfo.InvariantCulture);

    private static void Append(StringBuilder output, string? line)
    {
        if (line == null)
        {
            return;
        }
        lock (output)
        {
            output.AppendLine(line);
        }
    }

    private static string Text(StringBuilder output)
    {
        lock (output)
        {
            return output.ToString();
        }
    }
}

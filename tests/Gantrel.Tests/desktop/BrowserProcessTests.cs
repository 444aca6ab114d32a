/*
 * Covers how a Chromium browser is located, which arguments it is started with, and how the
 * desktop web views behave and register. The locator tests place small executable files in a
 * temporary folder and pass its subfolders as the search path, so installed browsers play no part.
 * The argument test only inspects the built list. The last two tests run a headless engine and
 * touch static state, the log event and the plugin registry, which they undo in a finally block
 * because it outlives the test.
 */
namespace Gantrel.Tests.Desktop;

using Gantrel.Engine.Core;
using Gantrel.Engine.Services;
using Gantrel.Platform;
using Gantrel.Platform.Desktop;
using Gantrel.Platform.Desktop.Chromium;
using Gantrel.Platform.Desktop.WebViews;

public sealed class BrowserProcessTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("gantrel-locator-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    /// <summary>
    /// Writes a small script into a subfolder, creating that subfolder if needed, and returns its
    /// full path. A newly written file has no execute permission on Unix, so the mode is set
    /// explicitly; on Windows that call is not supported and is skipped.
    /// </summary>
    private string Executable(string folder, string name)
    {
        var path = Path.Combine(_folder, folder, name);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, "#!/bin/sh\n");
        if (!OperatingSystem.IsWindows())
        {
            File.SetUnixFileMode(path, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        }
        return path;
    }

    [Fact]
    public void TheBrowserIsTheFirstKnownNameOnThePath()
    {
        var chrome = Executable("b", "google-chrome");
        var chromiumBrowser = Executable("c", "chromium-browser");
        File.WriteAllText(Path.Combine(_folder, "a-chromium-not-executable"), "");
        var path = string.Join(':', Path.Combine(_folder, "a"), Path.Combine(_folder, "b"), Path.Combine(_folder, "c"));

        // The order of names outranks the order of folders: b comes before c on the path, yet
        // chromium-browser in c is chosen over google-chrome in b. Folder a is never created, so
        // the search must also get past a folder that does not exist.
        Assert.Equal(chromiumBrowser, BrowserLocator.Find(null, path));
        Assert.Equal(chrome, BrowserLocator.Find(null, Path.Combine(_folder, "b")));
    }

    [Fact]
    public void AConfiguredBrowserIsUsedAloneAndAMissingOneSaysWhatToInstall()
    {
        var custom = Executable("custom", "my-browser");
        Executable("b", "chromium");

        Assert.Equal(custom, BrowserLocator.Find(custom, Path.Combine(_folder, "b")));
        // Folder b holds a usable chromium, but a configured path that does not exist throws and
        // does not fall back to it.
        var missing = Assert.Throws<BrowserNotFoundException>(() => BrowserLocator.Find(Path.Combine(_folder, "nope"), Path.Combine(_folder, "b")));
        Assert.Contains("chromium package", missing.Message, StringComparison.Ordinal);
        var none = Assert.Throws<BrowserNotFoundException>(() => BrowserLocator.Find(null, Path.Combine(_folder, "empty")));
        // The message lists the names that were tried, in order of preference.
        Assert.Contains("chromium, chromium-browser, google-chrome", none.Message, StringComparison.Ordinal);
        Assert.Contains("chromium package", none.Message, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void TheBrowserRunsHeadlessAndQuietWithItsOwnProfileAndTheSandboxUnlessRoot(bool root)
    {
        var arguments = ChromiumProcess.BuildArguments("/data/profile", root, new[] { "--lang=de" });

        foreach (var flag in new[]
                 {
                     "--headless", "--disable-gpu", "--no-first-run", "--disable-background-networking", "--disable-component-update",
                     "--disable-sync", "--user-data-dir=/data/profile", "--remote-debugging-pipe", "--lang=de",
                 })
        {
            Assert.Contains(flag, arguments);
        }
        // The flag must be present for root and absent otherwise, because Chromium refuses to run
        // as root with its sandbox on.
        Assert.Equal(root, arguments.Contains("--no-sandbox"));
        // The start page comes last, after the caller's extra arguments such as --lang=de.
        Assert.Equal("about:blank", arguments[^1]);
    }

    [Fact]
    public void AMissingBrowserFailsTheLoadWithAClearErrorInsteadOfACrash()
    {
        using var engine = EngineHost.CreateHeadless();
        var errors = new List<string>();
        void Record(LogLevel level, string message)
        {
            if (level == LogLevel.Error)
            {
                // Messages may be logged on a thread other than the test's, so the list is locked
                // both here and where it is read.
                lock (errors)
                {
                    errors.Add(message);
                }
            }
        }
        Log.MessageLogged += Record;
        try
        {
            // The configured path does not exist, so locating the browser fails even on a machine
            // that has one installed.
            using var factory = new DesktopWebViewFactory(new DesktopWebViewOptions { BrowserPath = Path.Combine(_folder, "no-chromium"), DataFolder = _folder });
            // The object has the same name that is passed to factory.Create, and the view's
            // callbacks arrive at the recorder on it.
            var obj = new SceneObject("View");
            var recorder = obj.AddComponent<FailureRecorder>();
            var view = factory.Create("View", engine.Textures.Create(4, 4), 4, 4, 0);

            view.LoadUrl("https://example.invalid/");
            view.ExecuteJavaScript("1");
            view.FindNext("x");

            // The engine is stepped at most 500 times, stopping as soon as two callbacks have been
            // recorded.
            Assert.True(engine.StepUntil(() => recorder.Calls.Count >= 2, 500, TimeSpan.FromMilliseconds(5)));
            // Three requests lead to two callbacks: the load reports its failure and the search
            // ends with "0,0", while the script call reports nothing.
            Assert.Equal(new[] { "HandleLoadFailed", "HandleFindFinished 0,0" }, recorder.Calls);
            lock (errors)
            {
                Assert.Contains(errors, e => e.Contains("chromium package", StringComparison.Ordinal));
            }
        }
        finally
        {
            Log.MessageLogged -= Record;
        }
    }

    [Fact]
    public void RegistrationProvidesWebViewsTexturesAndUtilities()
    {
        using var engine = EngineHost.CreateHeadless();
        // The registry is static, so plugins left by another test are dropped first.
        PluginRegistry.Clear();
        try
        {
            using var factory = DesktopPlugins.RegisterWebViews(new DesktopWebViewOptions { DataFolder = _folder });

            Assert.Same(factory, PluginRegistry.WebViews);
            var handle = PluginRegistry.NativeTextures.CreateNativeTexture(1100, 1100);
            // Two requests of the same size must still give two different textures.
            Assert.NotEqual(handle, PluginRegistry.NativeTextures.CreateNativeTexture(1100, 1100));
            Assert.Equal((1100, 1100), engine.Textures.SizeOf(handle));
            Assert.False(PluginRegistry.Utils.IsAppInstalled("com.google.android.vr.inputmethod"));
        }
        finally
        {
            PluginRegistry.Clear();
        }
    }

    /// <summary>
    /// Implements no interface for these callbacks, so the method names and the single string
    /// parameter are what the caller goes by; renaming one would lose its call.
    /// </summary>
    public sealed class FailureRecorder : Component
    {
        public List<string> Calls { get; } = new();

        public void HandleLoadFailed(string argument) => Calls.Add("HandleLoadFailed");

        public void HandleFindFinished(string results) => Calls.Add("HandleFindFinished " + results);

        /// <summary>
        /// Recorded so that a load reported as started would show up as an extra entry and break
        /// the exact comparison.
        /// </summary>
        public void HandleLoadStarted(string argument) => Calls.Add("HandleLoadStarted");
    }
}

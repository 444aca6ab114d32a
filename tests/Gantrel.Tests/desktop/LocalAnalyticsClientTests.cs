/*
 * Checks that usage events are appended as JSON lines to usage-events.jsonl in the engine's data
 * folder. The order of calls matters: the engine must exist first, then
 * LocalAnalyticsClient.Instantiate puts the client into the scene, and only then can an
 * AnalyticsTracker be built. StartSession sets the id that later events carry.
 */
using System.Text.Json;

namespace Gantrel.Tests.Desktop;

using Gantrel.Core;
using Gantrel.Engine.Core;
using Gantrel.Engine.Services;
using Gantrel.Platform.Desktop;

public sealed class LocalAnalyticsClientTests : IDisposable
{
    /// <summary>
    /// Just a name at this point: the folder is not created here, so Dispose checks that it exists
    /// before deleting it.
    /// </summary>
    private readonly string _dataFolder = Path.Combine(Path.GetTempPath(), "gantrel-analytics-" + Guid.NewGuid().ToString("N"));
    private readonly EngineHost _engine;

    public LocalAnalyticsClientTests()
    {
        // The device name shows up again in the app name, as "(Daydream)", and Version in each
        // line's appVersion.
        _engine = EngineHost.CreateHeadless(new EngineOptions
        {
            LoadedDeviceName = "daydream",
            Version = "1.2.3",
            PersistentDataPath = _dataFolder,
        });
    }

    public void Dispose()
    {
        _engine.Dispose();
        if (Directory.Exists(_dataFolder))
        {
            Directory.Delete(_dataFolder, recursive: true);
        }
    }

    [Fact]
    public void EachEventIsOneJsonLineInTheDataFolder()
    {
        var client = LocalAnalyticsClient.Instantiate();
        var tracker = new AnalyticsTracker();
        tracker.StartSession();
        var before = DateTime.UtcNow;

        tracker.LogEvent(AnalyticsCategory.Browser, "New Tab");
        tracker.LogEvent(AnalyticsCategory.Voice, "Start Dictation");

        var after = DateTime.UtcNow;
        var lines = File.ReadAllLines(Path.Combine(_dataFolder, "usage-events.jsonl"));
        // Two events give two lines, so starting a session writes none of its own.
        Assert.Equal(2, lines.Length);
        var first = JsonDocument.Parse(lines[0]).RootElement;
        // Comparing the names as a sequence fixes their order in the line as well as their
        // presence.
        Assert.Equal(
            new[] { "time", "category", "action", "label", "value", "appName", "appVersion", "session" },
            first.EnumerateObject().Select(p => p.Name));
        Assert.Equal("Web Browser", first.GetProperty("category").GetString());
        Assert.Equal("New Tab", first.GetProperty("action").GetString());
        Assert.Equal("", first.GetProperty("label").GetString());
        Assert.Equal(0, first.GetProperty("value").GetInt64());
        Assert.Equal("Gantrel for Android (Daydream)", first.GetProperty("appName").GetString());
        Assert.Equal("1.2.3", first.GetProperty("appVersion").GetString());
        var time = first.GetProperty("time").GetDateTime().ToUniversalTime();
        // The second of slack on either side allows for a time written with less precision than
        // the clock has.
        Assert.InRange(time, before.AddSeconds(-1), after.AddSeconds(1));

        var second = JsonDocument.Parse(lines[1]).RootElement;
        Assert.Equal("Voice", second.GetProperty("category").GetString());
        Assert.Equal(first.GetProperty("session").GetString(), second.GetProperty("session").GetString());
        Assert.Equal("Gantrel for Android (Daydream)", client.AppName);
    }

    [Fact]
    public void ANewSessionGetsANewId()
    {
        LocalAnalyticsClient.Instantiate();
        var tracker = new AnalyticsTracker();

        tracker.StartSession();
        tracker.LogEvent(AnalyticsCategory.Help, "View");
        tracker.StartSession();
        tracker.LogEvent(AnalyticsCategory.History, "View");

        var sessions = File.ReadAllLines(Path.Combine(_dataFolder, "usage-events.jsonl"))
            .Select(l => JsonDocument.Parse(l).RootElement.GetProperty("session").GetString())
            .ToList();
        // The second StartSession replaces the id while the tracker stays the same, and both
        // events still land in one file.
        Assert.Equal(2, sessions.Distinct().Count());
        Assert.All(sessions, s => Assert.Matches("^[0-9a-f-]{36}$", s));
    }

    [Fact]
    public void TheTrackerNeedsTheClientInTheScene()
    {
        // Instantiate is left out on purpose, so the tracker finds no client; the message has to
        // name the missing object.
        var error = Assert.Throws<InvalidOperationException>(() => new AnalyticsTracker());

        Assert.Contains("\"AnalyticsClient\"", error.Message);
    }
}

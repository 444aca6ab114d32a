using System.Diagnostics;

namespace Gantrel.IntegrationTests.History;

using Gantrel.Engine.Core;
using Gantrel.Engine.Services;
using Gantrel.History;
using Gantrel.Shared;

/// <summary>
/// Runs in a child process: records visits as the app does, one after another, and reports each
/// on standard output once the manager has acknowledged it stored, until it is killed.
/// </summary>
internal static class VisitRecorder
{
    public const string HELPER_NAME = "record-visits";

    private static readonly TimeSpan MaxRunTime = TimeSpan.FromSeconds(60);

    public static int Run(string[] args)
    {
        Log.WriteToConsole = false;
        using var engine = EngineHost.CreateHeadless(new EngineOptions { PersistentDataPath = args[0] });
        var database = new WebBrowserDatabase();
        database.Init();
        var storage = new HistoryEventStorage(database);
        storage.Init();
        var manager = new HistoryManager(storage);
        var clock = Stopwatch.StartNew();
        for (var i = 0; clock.Elapsed < MaxRunTime; i++)
        {
            var stored = manager.AddEvent(new HistoryEvent
            {
                TabId = "tab",
                WindowId = "window",
                UrlAction = new UrlAction($"https://visit.example/{i}", "", UrlActionType.Load),
            });
            manager.WhenWritten().Wait();
            Console.Out.WriteLine($"added {stored.Id}");
            Console.Out.Flush();
            // Half the pages get their title late, as pages whose title follows their URL do.
            if (i % 2 == 0)
            {
                stored.UrlAction!.Title = $"Visit {i}";
                manager.UpdateEvent(stored);
                manager.WhenWritten().Wait();
                Console.Out.WriteLine($"titled {stored.Id} {stored.UrlAction.Title}");
                Console.Out.Flush();
            }
        }
        return 0;
    }
}

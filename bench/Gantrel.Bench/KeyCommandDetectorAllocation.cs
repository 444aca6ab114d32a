/*
 * Measures the managed memory that repeated CheckForCommand calls allocate, first with no input
 * and then with Ctrl+T down. Each state is prepared by stepping a headless engine and making one
 * unmeasured call. The engine is not stepped between measured calls, so they repeat on the same
 * frame.
 */
namespace Gantrel.Bench;

using Gantrel.Engine.Core;
using Gantrel.Engine.Input;
using Gantrel.Input;

/// <summary>
/// Bytes the key command detector allocates per frame: with no key held (the usual frame) and with a
/// chord held past its first frame.
/// </summary>
public sealed class KeyCommandDetectorAllocation : IBenchmark
{
    private const int Calls = 10_000;

    public string Name => "key-command-allocation";

    public int Run(string[] args)
    {
        using var engine = EngineHost.CreateHeadless();
        var detector = new KeyCommandDetector();
        engine.Step();
        detector.CheckForCommand();

        var idle = Measure(detector);
        Console.WriteLine($"no key held: {idle} bytes over {Calls} calls");

        engine.Input.Enqueue(InputEvent.Down(KeyCode.LeftControl));
        engine.Input.Enqueue(InputEvent.Down(KeyCode.T));
        engine.Step();
        // Keeps the first call after the press, and whatever it allocates, out of the held figure.
        detector.CheckForCommand();
        var held = Measure(detector);
        Console.WriteLine($"Ctrl+T held: {held} bytes over {Calls} calls");

        Console.WriteLine($"{Name}: idle_bytes_per_call={(double)idle / Calls:0.###} held_bytes_per_call={(double)held / Calls:0.###} calls={Calls}");
        return 0;
    }

    private static long Measure(KeyCommandDetector detector)
    {
        // The counter covers just the current thread, so allocations on other threads do not show.
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < Calls; i++)
        {
            detector.CheckForCommand();
        }
        return GC.GetAllocatedBytesForCurrentThread() - before;
    }
}

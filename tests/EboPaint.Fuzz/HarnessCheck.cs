using System.Runtime.InteropServices;

namespace EboPaint.Fuzz;

/// <summary>
/// A kind whose cases misbehave on purpose, one way per case number, so the harness itself can be tested:
/// that it counts a crash, a hang and a memory hog without stopping, and replaces the worker each time.
/// </summary>
public static class HarnessCheck
{
    public enum Behaviour { Accept, FailCleanly, Throw, KillProcess, Hang, HoldMemory, AllocateMuch }

    public static Behaviour Of(int index) => (Behaviour)(index % Enum.GetValues<Behaviour>().Length);

    public static readonly InputKind Kind = new()
    {
        Name = "harness-check",
        MakeSeeds = _ => [new Seeds.Seed("nothing", [0])],
        Mutate = (bytes, _) => bytes,
        Run = (input, _) => throw new InvalidOperationException("harness-check cases are run by number"),
    };

    public static (CaseOutcome, string) Run(int index)
    {
        switch (Of(index))
        {
            case Behaviour.Accept:
                return (CaseOutcome.Accepted, "accepted");
            case Behaviour.FailCleanly:
                return (CaseOutcome.CleanFailure, "refused");
            case Behaviour.Throw:
                throw new IndexOutOfRangeException("a reader that broke its promise");
            case Behaviour.KillProcess:
                Environment.FailFast("a native crash");
                return default;
            case Behaviour.Hang:
                // A reader caught in a loop: it works without end.
                for (long spin = 0; ; spin++) Thread.SpinWait(1000);
            case Behaviour.HoldMemory:
            {
                // Native memory, touched so that it is resident: only the supervisor's watch sees it.
                const long size = 1_600L * 1024 * 1024;
                IntPtr block = Marshal.AllocHGlobal((IntPtr)size);
                for (long at = 0; at < size; at += 4096) Marshal.WriteByte(block + (nint)at, 1);
                Thread.Sleep(60_000);
                Marshal.FreeHGlobal(block);
                return (CaseOutcome.Accepted, "held");
            }
            default:
            {
                long sum = 0;
                for (int i = 0; i < 12; i++)
                {
                    var garbage = new byte[128 * 1024 * 1024];
                    garbage[i] = 1;
                    sum += garbage.Length;
                }
                return (CaseOutcome.Accepted, $"allocated {sum / (1024 * 1024)} MB");
            }
        }
    }
}

using System.Collections;
using EboPaint.Authoring.Tool;
using EboPaint.Engine.Routines;

namespace EboPaint.Authoring;

/// <summary>Runs the tool's routines as engine routines: their delays become the engine's timed waits.</summary>
internal static class ToolRoutines
{
    public static IEnumerator AsEngineRoutine(IEnumerator routine)
    {
        while (routine.MoveNext())
        {
            yield return routine.Current switch
            {
                ToolDelay delay => new WaitSeconds(delay.Seconds),
                IEnumerator nested => AsEngineRoutine(nested),
                var other => other,
            };
        }
    }
}

using System.Numerics;
using EboPaint.Engine.Core;
using Color = EboPaint.Engine.Mathx.Color;

namespace EboPaint.Engine.Tweens;

/// <summary>Creates tweens and steps them once per frame, after the routines.</summary>
public sealed class TweenManager
{
    private readonly IFrameClock clock;
    private readonly Action<string, Exception> onError;
    private readonly List<Tween> tweens = new();

    internal TweenManager(IFrameClock clock, Action<string, Exception> onError)
    {
        this.clock = clock;
        this.onError = onError;
    }

    /// <summary>Tweens still running.</summary>
    public int Count => tweens.Count(t => t.IsActive);

    public Tween Float(float from, float to, float duration, Action<float> setter, Ease ease = Ease.Linear)
    {
        ArgumentNullException.ThrowIfNull(setter);
        return Add(e => setter(from + (to - from) * e), duration, ease);
    }

    public Tween Vector(Vector2 from, Vector2 to, float duration, Action<Vector2> setter, Ease ease = Ease.Linear)
    {
        ArgumentNullException.ThrowIfNull(setter);
        return Add(e => setter(from + (to - from) * e), duration, ease);
    }

    public Tween Color(Color from, Color to, float duration, Action<Color> setter, Ease ease = Ease.Linear)
    {
        ArgumentNullException.ThrowIfNull(setter);
        return Add(e => setter(Mathx.Color.Lerp(from, to, e)), duration, ease);
    }

    /// <summary>Kills every running tween with this id, without callbacks; returns how many.</summary>
    public int Kill(object id) => ForEachWithId(id, static t => t.Kill());

    /// <summary>Completes every running tween with this id (end value, callbacks); returns how many.</summary>
    public int Complete(object id) => ForEachWithId(id, static t => t.Complete());

    public bool IsTweening(object id) => tweens.Any(t => t.IsActive && Equals(t.Id, id));

    public void KillAll()
    {
        foreach (var tween in tweens.ToArray()) tween.Kill();
        tweens.Clear();
    }

    /// <summary>Steps every tween; returns how many were stepped (those that ended in this step included).</summary>
    internal int Step()
    {
        // Tweens created by callbacks during the step are appended and stepped in the same pass.
        for (var i = 0; i < tweens.Count; i++) tweens[i].Step();
        int stepped = tweens.Count;
        tweens.RemoveAll(static t => !t.IsActive);
        return stepped;
    }

    private Tween Add(Action<float> apply, float duration, Ease ease)
    {
        var tween = new Tween(apply, duration, ease, clock, onError);
        tweens.Add(tween);
        return tween;
    }

    private int ForEachWithId(object id, Action<Tween> action)
    {
        var matches = tweens.Where(t => t.IsActive && Equals(t.Id, id)).ToArray();
        foreach (var tween in matches) action(tween);
        return matches.Length;
    }
}

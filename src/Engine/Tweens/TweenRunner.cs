using Tessamoor.Engine.Loop;

namespace Tessamoor.Engine.Tweens;

/// <summary>
/// Owns and advances the top-level tweens of one run; its loop calls <see cref="Tick"/> once per frame.
/// Nothing else moves a tween in time.
/// </summary>
public sealed class TweenRunner
{
    private readonly List<Tween> tweens = [];
    private readonly List<Tween> addedWhileTicking = [];
    private bool ticking;

    /// <summary>The running loop's runner (see <see cref="LoopServices"/>).</summary>
    public static TweenRunner Default => LoopServices.Current.Tweens;

    /// <summary>Ease of new tweeners (sequences default to linear).</summary>
    public Ease DefaultEase { get; set; } = Ease.OutQuad;

    /// <summary>Top-level tweens not yet killed, playing or paused.</summary>
    public int ActiveCount
    {
        get
        {
            var count = 0;
            for (var i = 0; i < tweens.Count; i++)
            {
                if (IsTopLevel(tweens[i]))
                    count++;
            }

            for (var i = 0; i < addedWhileTicking.Count; i++)
            {
                if (IsTopLevel(addedWhileTicking[i]))
                    count++;
            }

            return count;
        }
    }

    /// <summary>Drops every tween of the default runner without callbacks, so that the next test starts clean.</summary>
    public static void ResetDefault() => Default.DiscardAll();

    /// <summary>
    /// Advances every playing tween; those that ignore the time scale take <paramref name="unscaledDeltaTime"/>.
    /// Tweens created during a tick first move on the next one.
    /// </summary>
    public void Tick(float deltaTime, float unscaledDeltaTime)
    {
        if (addedWhileTicking.Count > 0)
        {
            tweens.AddRange(addedWhileTicking);
            addedWhileTicking.Clear();
        }

        ticking = true;
        try
        {
            var count = tweens.Count;
            for (var i = 0; i < count; i++)
            {
                var tween = tweens[i];
                if (!IsTopLevel(tween))
                    continue;
                try
                {
                    tween.Update(tween.IgnoreTimeScale ? unscaledDeltaTime : deltaTime);
                }
                catch (Exception ex)
                {
                    // A getter or setter that throws (say, of a destroyed object) would throw every frame.
                    ReportError("A tween failed to update and was killed", ex);
                    tween.Discard();
                }
            }
        }
        finally
        {
            ticking = false;
        }

        RemoveFinished();
    }

    public void KillAll(bool complete = false)
    {
        ForEachTopLevel(null, TweenAction.Kill, complete);
    }

    /// <summary>Kills the top-level tweens whose id or target is <paramref name="idOrTarget"/>; returns how many.</summary>
    public int Kill(object idOrTarget, bool complete = false) => ForEachTopLevel(idOrTarget, TweenAction.Kill, complete);

    public int Pause(object idOrTarget) => ForEachTopLevel(idOrTarget, TweenAction.Pause, false);

    public int Play(object idOrTarget) => ForEachTopLevel(idOrTarget, TweenAction.Play, false);

    /// <summary>True while a tween with this id or target is alive, playing or paused.</summary>
    public bool IsTweening(object idOrTarget)
    {
        return Find(tweens, idOrTarget) || Find(addedWhileTicking, idOrTarget);
    }

    internal static void ReportError(string message, Exception exception) => Logging.Log.Exception(exception, null, message);

    internal void Add(Tween tween)
    {
        (ticking ? addedWhileTicking : tweens).Add(tween);
    }

    private static bool IsTopLevel(Tween tween) => tween.IsActive && tween.Parent is null;

    private static bool Matches(Tween tween, object? idOrTarget)
    {
        return idOrTarget is null || Equals(tween.Id, idOrTarget) || Equals(tween.Target, idOrTarget);
    }

    private static bool Find(List<Tween> list, object idOrTarget)
    {
        for (var i = 0; i < list.Count; i++)
        {
            if (IsTopLevel(list[i]) && Matches(list[i], idOrTarget))
                return true;
        }

        return false;
    }

    private static void Apply(Tween tween, TweenAction action, bool complete)
    {
        switch (action)
        {
            case TweenAction.Kill:
                tween.Kill(complete);
                break;
            case TweenAction.Pause:
                tween.Pause();
                break;
            case TweenAction.Play:
                tween.Play();
                break;
        }
    }

    // Counts are taken first: tweens created by the callbacks these actions fire are left alone.
    private int ForEachTopLevel(object? idOrTarget, TweenAction action, bool complete)
    {
        var affected = 0;
        var ownCount = tweens.Count;
        var addedCount = addedWhileTicking.Count;
        for (var i = 0; i < ownCount; i++)
        {
            var tween = tweens[i];
            if (IsTopLevel(tween) && Matches(tween, idOrTarget))
            {
                Apply(tween, action, complete);
                affected++;
            }
        }

        for (var i = 0; i < addedCount; i++)
        {
            var tween = addedWhileTicking[i];
            if (IsTopLevel(tween) && Matches(tween, idOrTarget))
            {
                Apply(tween, action, complete);
                affected++;
            }
        }

        return affected;
    }

    internal void DiscardAll()
    {
        for (var i = 0; i < tweens.Count; i++)
            tweens[i].Discard();
        for (var i = 0; i < addedWhileTicking.Count; i++)
            addedWhileTicking[i].Discard();
        tweens.Clear();
        addedWhileTicking.Clear();
    }

    private void RemoveFinished()
    {
        var kept = 0;
        for (var i = 0; i < tweens.Count; i++)
        {
            if (IsTopLevel(tweens[i]))
                tweens[kept++] = tweens[i];
        }

        tweens.RemoveRange(kept, tweens.Count - kept);
    }

    private enum TweenAction
    {
        Kill,
        Pause,
        Play,
    }
}

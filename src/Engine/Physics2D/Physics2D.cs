using System.Numerics;
using Tessamoor.Engine.Core;

namespace Tessamoor.Engine.Physics2D;

/// <summary>World queries over every enabled 2D collider.</summary>
public static class Physics2D
{
    private static readonly List<Collider2D> Colliders = [];

    static Physics2D()
    {
        StaticState.Register(nameof(Physics2D), () =>
        {
            Colliders.Clear();
            QueriesHitTriggers = true;
        });
    }

    /// <summary>Whether queries (and the 2D ray caster) see trigger colliders; taps in this game land on triggers.</summary>
    public static bool QueriesHitTriggers { get; set; } = true;

    public static IReadOnlyList<Collider2D> AllColliders => Colliders;

    /// <summary>The first collider under the point, in enabling order; null when none.</summary>
    public static Collider2D? OverlapPoint(Vector2 point)
    {
        for (var i = 0; i < Colliders.Count; i++)
        {
            if (Hits(Colliders[i], point))
            {
                return Colliders[i];
            }
        }

        return null;
    }

    public static Collider2D[] OverlapPointAll(Vector2 point)
    {
        var results = new List<Collider2D>();
        OverlapPointNonAlloc(point, results);
        return [.. results];
    }

    /// <summary>Fills the list (cleared first) with every collider under the point, in enabling order; returns the count.</summary>
    public static int OverlapPointNonAlloc(Vector2 point, List<Collider2D> results)
    {
        results.Clear();
        for (var i = 0; i < Colliders.Count; i++)
        {
            if (Hits(Colliders[i], point))
            {
                results.Add(Colliders[i]);
            }
        }

        return results.Count;
    }

    internal static void Register(Collider2D collider)
    {
        if (!Colliders.Contains(collider))
        {
            Colliders.Add(collider);
        }
    }

    internal static void Unregister(Collider2D collider) => Colliders.Remove(collider);

    private static bool Hits(Collider2D collider, Vector2 point) =>
        (QueriesHitTriggers || !collider.IsTrigger) && collider.OverlapPoint(point);
}

using System.Reactive.Disposables;
using Tessamoor.Engine.Core;
using Tessamoor.Engine.Logging;
using Tessamoor.Engine.Streams;
using Tessamoor.Game.Core;

namespace Tessamoor.Game.UI;

/// <summary>
/// Makes targets follow the world position of a source matched by object name, every frame after the updates. The two
/// may load at different times: a target waits, unlinked, until a source of its name registers.
/// </summary>
public sealed class TransformWorldPositionLinker : BehaviourInit
{
    private static readonly Dictionary<Transform, HashSet<TransformWorldPositionLinker>> linkMap = [];
    private static readonly HashSet<TransformWorldPositionLinker> pendingList = [];
    private static readonly List<TransformWorldPositionLinker> attached = [];
    private static bool refresh;
    private static IDisposable? linkPass;

    public bool isSource;
    public string sourceName = string.Empty;

    [NonSerialized]
    public bool linked;

    private bool _registeredAsSource;
    private bool _unregistered;

    static TransformWorldPositionLinker()
    {
        StaticState.Register(nameof(TransformWorldPositionLinker), () =>
        {
            linkPass?.Dispose();
            linkPass = null;
            linkMap.Clear();
            pendingList.Clear();
            attached.Clear();
            refresh = false;
        });
    }

    /// <summary>Run once after the first scene has loaded; the link pass then runs every frame for the life of the process.</summary>
    public static void init()
    {
        linkPass?.Dispose();
        linkPass = FrameStreams.EveryLateUpdate().Subscribe(_ => LinkPass());
    }

    /// <summary>Registers any transform as a source; followers return to waiting when it is destroyed.</summary>
    public static void AddLinkSource(Transform tr)
    {
        ArgumentNullException.ThrowIfNull(tr);
        if (!RegisterSource(tr))
        {
            return;
        }

        tr.SceneObject.AddDisposable(Disposable.Create(tr, static source => RemoveSource(source)));
    }

    /// <summary>Makes the transform's object follow the source of that name.</summary>
    public static TransformWorldPositionLinker AddLinkTarget(Transform tr, string sourceName)
    {
        ArgumentNullException.ThrowIfNull(tr);
        var linker = tr.SceneObject.AddComponent<TransformWorldPositionLinker>();
        linker.sourceName = sourceName;
        linker.isSource = false;
        return linker;
    }

    protected override void Initialize()
    {
        if (isSource)
        {
            _registeredAsSource = RegisterSource(Transform);
        }
        else
        {
            pendingList.Add(this);
            refresh = true;
        }
    }

    // An object that never became active gets no OnDestroy, yet it must still leave the maps.
    protected override void OnAttached() => SceneObject.AddDisposable(Disposable.Create(this, static self => self.Unregister()));

    protected override void OnDestroy() => Unregister();

    private static bool RegisterSource(Transform tr)
    {
        if (!linkMap.TryAdd(tr, []))
        {
            Log.Error($"{tr.Name} is already a position link source.", tr);
            return false;
        }

        refresh = true;
        return true;
    }

    private static void RemoveSource(Transform tr)
    {
        if (!linkMap.Remove(tr, out var followers))
        {
            return;
        }

        foreach (var follower in followers)
        {
            follower.linked = false;
            if (!follower._unregistered)
            {
                pendingList.Add(follower);
            }
        }
    }

    private static void LinkPass()
    {
        if (refresh)
        {
            AttachPending();
        }

        foreach (var (source, followers) in linkMap)
        {
            if (source.IsDestroyed)
            {
                continue;
            }

            var position = source.Position;
            foreach (var follower in followers)
            {
                if (!follower.IsDestroyed)
                {
                    follower.Transform.Position = position;
                }
            }
        }
    }

    private static void AttachPending()
    {
        foreach (var target in pendingList)
        {
            foreach (var (source, followers) in linkMap)
            {
                if (!source.IsDestroyed && source.Name == target.sourceName)
                {
                    followers.Add(target);
                    target.linked = true;
                    attached.Add(target);
                    Log.Info(source.Name + " Position Linked");
                    break;
                }
            }
        }

        foreach (var target in attached)
        {
            pendingList.Remove(target);
        }

        attached.Clear();
        refresh = false;
    }

    private void Unregister()
    {
        if (_unregistered)
        {
            return;
        }

        _unregistered = true;
        if (_registeredAsSource)
        {
            RemoveSource(Transform);
        }

        if (linked)
        {
            foreach (var followers in linkMap.Values)
            {
                followers.Remove(this);
            }

            linked = false;
        }

        pendingList.Remove(this);
    }
}

/*
 * Loads the showcase template into a headless host and lets tests look up its objects, components
 * and screen rectangles by slash-separated path. The constructor starts the asynchronous load and
 * steps the host until it finishes, so the scene is ready when the constructor returns. Dispose
 * releases the loader before the host whose loop it was given.
 */
using System.Numerics;
using Tessamoor.Engine.Content;
using Tessamoor.Engine.Core;
using Tessamoor.Engine.Loop;
using Tessamoor.Engine.Platform;
using Tessamoor.Engine.Raylib.Showcase;
using Tessamoor.Engine.UI;
using L = Tessamoor.Engine.Raylib.Showcase.ShowcaseLayout;

namespace Tessamoor.Engine.Raylib.Tests.Showcase;

/// <summary>The showcase template instantiated headless through the engine's loader, as the window does it.</summary>
internal sealed class LoadedShowcase : IDisposable
{
    private readonly AssetLoader _loader;

    public LoadedShowcase()
    {
        // Set before loading, so that screen rectangles can be compared directly with the layout's
        // numbers.
        Screen.SetSize(L.ReferenceWidth, L.ReferenceHeight);
        ContentFolder = Text.ContentRoot.Find(AppContext.BaseDirectory) ?? throw new InvalidOperationException("No content folder above the tests.");
        _loader = ShowcaseContent.CreateLoader(ContentFolder, Host.Loop);
        var handle = _loader.InstantiateAsync(ShowcaseContent.TemplateKey);
        // The wait is bounded at 5000 steps, so a load that never finishes fails the assertion
        // below instead of hanging the run.
        for (var i = 0; i < 5000 && !handle.IsDone; i++)
        {
            Host.Step();
            Thread.Sleep(1);
        }
        Assert.True(handle.Status == OperationStatus.Succeeded, $"The showcase did not load: {handle.OperationException?.Message}");
        Root = handle.Result!;
        // Awake and Start have run, and the layout groups have placed their children.
        Host.StepFrames(2);
    }

    /// <summary>
    /// Property initialisers run before the constructor body, which already uses this host's loop.
    /// </summary>
    public HeadlessHost Host { get; } = new();

    public string ContentFolder { get; }

    public SceneObject Root { get; }

    public SceneObject Find(string path) =>
        FindByPath(path) ?? throw new InvalidOperationException($"The showcase has no object at {path}.");

    public T Get<T>(string path) where T : class =>
        Find(path).GetComponent<T>() ?? throw new InvalidOperationException($"{path} has no {typeof(T).Name}.");

    /// <summary>The rectangle a UI object covers on the screen, in game pixels.</summary>
    public ScreenRect ScreenRectOf(string path)
    {
        Span<Vector3> corners = stackalloc Vector3[4];
        ((RectTransform)Find(path).Transform).GetWorldCorners(corners);
        // Corners 0 and 2 are opposite, bottom-left and top-right, so their difference is the
        // size.
        return new ScreenRect(corners[0].X, corners[0].Y, corners[2].X - corners[0].X, corners[2].Y - corners[0].Y);
    }

    private SceneObject? FindByPath(string path)
    {
        var current = Root;
        // The first segment stands for the root and is skipped without being compared:
        // "Showcase/UI/Panel" looks for UI under Root, then Panel under that.
        foreach (var name in path.Split('/').Skip(1))
        {
            // Two siblings with the same name make SingleOrDefault throw, so an ambiguous path is
            // not resolved silently.
            var next = current.Transform.Children.Select(c => c.SceneObject).SingleOrDefault(c => c.Name == name);
            if (next is null)
                return null;
            current = next;
        }
        return current;
    }

    public void Dispose()
    {
        _loader.Dispose();
        Host.Dispose();
    }
}

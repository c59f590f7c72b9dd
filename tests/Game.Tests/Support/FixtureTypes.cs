using Tessamoor.Engine.Audio;
using Tessamoor.Engine.Content;
using Tessamoor.Engine.Core;
using Tessamoor.Engine.Rendering;
using Tessamoor.Game.Assets;

namespace Tessamoor.Game.Tests;

public sealed class FixtureTemplate : TemplateAsset;

public sealed class FixturePanel : TemplateAsset, IPanelDefaultActive
{
    public bool defaultActive = true;

    public bool DefaultActive => defaultActive;
}

/// <summary>A game data asset that writes its set-up and tear-down into a journal the tests read.</summary>
public sealed class FixtureRegistry : ScriptableAsset
{
    public static readonly List<string> Journal = [];

    public int Count;

    public override void OnLoadToMemory() => Journal.Add($"load {Name} {Count}");

    public override void OnReleaseFromMemory() => Journal.Add($"release {Name}");
}

/// <summary>Stands in for the rendering and sound layers: pictures become sprites, sounds clips.</summary>
public sealed class FixtureConverter : IAssetConverter
{
    public bool CanConvert(EngineObject raw) => raw is ImageAsset or SoundAsset;

    public EngineObject Convert(EngineObject raw) => raw switch
    {
        ImageAsset image => Sprite.Create(new Texture(image.Key, image.Width, image.Height)),
        SoundAsset sound => new AudioClip(sound.Name, sound.SampleFrames, sound.Channels, sound.SampleRate),
        _ => throw new ArgumentException("not a picture or a sound", nameof(raw)),
    };
}

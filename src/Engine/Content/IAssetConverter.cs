using Tessamoor.Engine.Core;

namespace Tessamoor.Engine.Content;

/// <summary>
/// Turns a loaded raw asset (an <see cref="ImageAsset"/> or <see cref="SoundAsset"/>) into the engine object the game
/// uses (a sprite, a clip). Set in <see cref="ContentSettings.Converters"/>; a load asked for the converted type gets
/// the converted object, a load asked for the raw type gets the raw one. The converted object is destroyed with it.
/// </summary>
public interface IAssetConverter
{
    bool CanConvert(EngineObject raw);

    EngineObject Convert(EngineObject raw);
}

using Tessamoor.Engine.Raylib.Drawing;

namespace Tessamoor.Engine.Raylib.Hosting;

/// <summary>Something the host draws every frame, in the order the layers were added.</summary>
public interface IRenderLayer
{
    void Draw(Renderer renderer);
}

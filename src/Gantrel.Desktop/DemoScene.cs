/*
 * Build puts the objects into the scene and leaves nothing for the caller to keep. Each quad comes
 * from Quad as a renderer without a material, which Build then assigns, and the checkered textures
 * are computed in memory and handed to the engine's texture store. That store is reached through
 * the current engine host, so the host must exist before Build is called.
 */
using System.Numerics;
using Gantrel.Engine;

namespace Gantrel.Desktop;

/// <summary>
/// What the window shows until the browser is wired in: a camera at the viewer's head, a few quads in
/// front of it (one with a generated texture, one showing a cropped texture with a hole in it through
/// which the quad behind shows) and a title.
/// </summary>
internal static class DemoScene
{
    public static void Build()
    {
        var camera = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag };
        camera.AddComponent<Camera>().FieldOfView = 60f;

        var board = Quad("Board", new Vector3(-0.75f, 0f, 1.6f), new Vector2(1f, 1f));
        board.Material = new Material("Board") { MainTexture = Checkerboard(256, 256, 8) };
        board.Transform.LocalRotation = MathUtil.AngleAxis(-20f, Vector3.UnitY);

        // Shares the page's centre in x and y but lies 0.2 farther away, which is what makes its
        // orange visible through the page's hole.
        var behind = Quad("Behind", new Vector3(0.75f, 0f, 1.7f), new Vector2(1.1f, 1.1f));
        behind.Material = new Material("Behind") { Color = new Color(0.95f, 0.55f, 0.1f) };

        var page = Quad("Page", new Vector3(0.75f, 0f, 1.5f), new Vector2(1f, 1f));
        page.Material = Resources.Current.LoadMaterial(Material.ViewportShader);
        page.Material.MainTexture = Checkerboard(256, 256, 4);
        // The crop covers half the texture each way, 128 of 256 pixels, so 2 by 2 of its 4 by 4
        // squares are shown.
        page.Material.SetVector("_CropRect", new Vector4(0f, 0f, 0.5f, 0.5f));
        page.Material.SetVector("_VideoCutoutRect", new Vector4(0.3f, 0.55f, 0.4f, 0.3f));
        page.Transform.LocalRotation = MathUtil.AngleAxis(20f, Vector3.UnitY);

        var title = new SceneObject("Title");
        title.Transform.LocalPosition = new Vector3(0f, 0.75f, 1.6f);
        var label = title.AddComponent<TextLabel>();
        label.Text = "Gantrel";
        label.CharacterSize = 0.02f;
        label.FontSize = 100;
        label.Color = Color.White;
    }

    private static Renderer Quad(string name, Vector3 position, Vector2 size)
    {
        var quad = new SceneObject(name);
        quad.Transform.LocalPosition = position;
        quad.Transform.LocalScale = new Vector3(size.X, size.Y, 1f);
        return quad.AddComponent<Renderer>();
    }

    private static Texture Checkerboard(int width, int height, int squares)
    {
        var texture = Texture.Create(width, height);
        var pixels = new byte[width * height * 4];
        for (var y = 0; y < height; y++)
        {
            for (var x = 0; x < width; x++)
            {
                // Integer division gives the square's column and row, and an even sum is dark.
                // With 8 squares over 256 pixels each is 32 wide, so x = 40, y = 10 gives 1 + 0, a
                // light one, with red 80 + 27 = 107.
                var dark = (x * squares / width + y * squares / height) % 2 == 0;
                // Rows follow one another at four bytes a pixel; the light colours peak at 80 +
                // 174 = 254 for this size, so the byte casts lose nothing.
                var i = (y * width + x) * 4;
                pixels[i] = (byte)(dark ? 40 : 80 + 175 * x / width);
                pixels[i + 1] = (byte)(dark ? 60 : 120);
                pixels[i + 2] = (byte)(dark ? 90 : 80 + 175 * y / height);
                pixels[i + 3] = 255;
            }
        }
        EngineHost.Current.Textures.Publish(texture.NativeHandle, pixels, width, height);
        return texture;
    }
}

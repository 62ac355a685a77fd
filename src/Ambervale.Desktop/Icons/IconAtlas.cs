using Raylib_cs;
using RlColor = Raylib_cs.Color;

namespace Ambervale.Desktop.Icons;

/// <summary>
/// The game's icons, drawn in code once at start into one atlas texture (so every icon of a frame
/// shares a texture) and looked up by sprite name. Add an icon by adding a drawer to
/// <see cref="IconDrawings.All"/>; names without a drawer show a neutral square with their first letter.
/// </summary>
internal sealed unsafe class IconAtlas : IDisposable
{
    public const int Cell = 128;
    private const int Pad = 6;
    private readonly Dictionary<string, Rectangle> _cells = new(StringComparer.Ordinal);
    private Texture2D _texture;

    public Texture2D Texture => _texture;
    public IReadOnlyDictionary<string, Rectangle> Cells => _cells;

    public bool TryGet(string name, out Rectangle source) => _cells.TryGetValue(name, out source);

    public void Build(IReadOnlyDictionary<string, Action<IconPainter>> drawers)
    {
        int perRow = 8;
        int rows = Math.Max(1, (drawers.Count + perRow - 1) / perRow);
        int size = perRow * Cell;
        int height = rows * Cell;
        var rt = Raylib.LoadRenderTexture(size, height);
        var painter = new IconPainter();
        Raylib.BeginTextureMode(rt);
        Raylib.ClearBackground(new RlColor(0, 0, 0, 0));
        Rlgl.DisableBackfaceCulling();
        int i = 0;
        foreach (var (name, draw) in drawers)
        {
            int cx = i % perRow * Cell, cy = i / perRow * Cell;
            painter.Begin(cx + Pad, cy + Pad, Cell - 2 * Pad);
            draw(painter);
            _cells[name] = new Rectangle(cx + Pad, cy + Pad, Cell - 2 * Pad, Cell - 2 * Pad);
            i++;
        }
        Raylib.EndTextureMode();

        // A render texture is stored upside down; copy it into a plain texture the right way up.
        var img = Raylib.LoadImageFromTexture(rt.Texture);
        Raylib.ImageFlipVertical(ref img);
        _texture = Raylib.LoadTextureFromImage(img);
        Raylib.UnloadImage(img);
        Raylib.UnloadRenderTexture(rt);
        Raylib.GenTextureMipmaps(ref _texture);
        Raylib.SetTextureFilter(_texture, TextureFilter.Trilinear);
    }

    public void Dispose()
    {
        if (_texture.Id != 0) Raylib.UnloadTexture(_texture);
    }
}

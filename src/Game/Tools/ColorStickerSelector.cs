using SmileClinic.Engine.Core;
using SmileClinic.Engine.Mathematics;
using SmileClinic.Engine.Rendering;

namespace SmileClinic.Game.Tools;

/// <summary>A sticker button of the decoration popup: it loads its sticker onto the sticker tool.</summary>
public sealed class ColorStickerSelector : Behaviour
{
    public bool isSticker;
    public Color toothColor = Color.White;
    public Sprite? stickerSprite;
    public SceneObject? tool;

    /// <summary>Bound to the sticker button.</summary>
    public void SetStickerOrColor()
    {
        if (!isSticker || stickerSprite is null || tool == null) return;
        if (tool.GetComponent<StickerTool>() is { stickerImageHolder: { } holder }) holder.Sprite = stickerSprite;
    }
}

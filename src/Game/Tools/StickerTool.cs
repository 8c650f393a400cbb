using SmileClinic.Engine.Core;
using SmileClinic.Engine.Mathematics;
using SmileClinic.Engine.Physics;
using SmileClinic.Engine.UI;
using SmileClinic.Game.Level;

namespace SmileClinic.Game.Tools;

/// <summary>
/// The decoration tools: a sticker tool puts its chosen sticker on the areas tagged "Sticker",
/// a colouring tool paints the areas tagged "Tooth" with its chosen colour. They treat
/// nothing else, so their hold-over-target behaviour is taken off before the first frame.
/// </summary>
public sealed class StickerTool : Behaviour, IDragTool, ITriggerHandler2D
{
    public const string StickerTag = "Sticker";
    public const string ToothTag = "Tooth";

    public bool isStickerTool;
    public Color toothColor = Color.White;
    public Image? stickerImageHolder;

    protected override void Start()
    {
        if (!isStickerTool) toothColor = Color.White;
        if (SceneObject.GetComponent<HoldItemOverItem>() is { } hold) hold.Destroy();
    }

    public void OnTriggerEnter2D(Collider2D other)
    {
        var drag = SceneObject.GetComponent<ItemDragScript>();
        if (drag == null || !drag.isHoldingItem) return;
        var area = other.SceneObject;
        var image = area.GetComponent<Image>();
        if (image == null) return;
        if (isStickerTool)
        {
            if (area.Tag == StickerTag && stickerImageHolder != null) image.Sprite = stickerImageHolder.Sprite;
        }
        else if (area.Tag == ToothTag) image.Color = toothColor;
    }
}

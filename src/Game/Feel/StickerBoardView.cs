using SmileClinic.Engine.Core;
using SmileClinic.Engine.Input;

namespace SmileClinic.Game.Feel;

/// <summary>
/// The sticker board as the main menu shows it: one slot per patient, in the selection's
/// order; a slot shows its patient's sticker once that patient was treated to the end, and
/// an empty place before. Read each time the board is shown.
/// </summary>
public sealed class StickerBoardView : Behaviour
{
    /// <summary>Per patient: the slot, with the children "Sticker" (earned) and "Empty".</summary>
    public SceneObject[] slots = Array.Empty<SceneObject>();

    [RuntimeState] private int _shown;

    /// <summary>How many stickers the board showed when it was last opened.</summary>
    public int Shown => _shown;

    protected override void OnEnable() => Refresh();

    public void Refresh()
    {
        var runtime = Runtime;
        if (runtime is null) return;
        var board = StickerBoard.Load(runtime.Services.Documents);
        _shown = 0;
        for (var i = 0; i < slots.Length; i++)
        {
            var slot = slots[i];
            if (slot == null) continue;
            var earned = board.Has(i);
            if (earned) _shown++;
            slot.FindChild("Sticker")?.SetActive(earned);
            slot.FindChild("Empty")?.SetActive(!earned);
        }
    }
}

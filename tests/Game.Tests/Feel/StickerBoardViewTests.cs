/*
 * Opens the sticker board from the main menu and checks that its eight slots match the stored
 * counts. The document is written before MainScene is loaded, and a later sticker is added through
 * a separately loaded board, so the popup has to pick it up when it opens again.
 */
using SmileClinic.Game.Feel;
using SmileClinic.Game.Tests.Core;

namespace SmileClinic.Game.Tests.Feel;

/// <summary>The sticker board reached from the main menu, on the real MainScene.</summary>
public sealed class StickerBoardViewTests
{
    [Fact]
    public void The_main_menu_opens_the_board_with_a_sticker_for_each_patient_treated_so_far()
    {
        var (host, _) = FlowContent.Start();
        var documents = host.Runtime.Services.Documents;
        documents.Write(StickerBoard.DocumentName, "{ \"version\": 1, \"stickers\": { \"1\": 3, \"8\": 1 } }");
        host.LoadScene("MainScene");
        host.StepSeconds(1f);
        Assert.Null(host.Find("Canvas/StickerBoardPopup"));

        host.TapObject("Canvas/StickerBoardButton");
        host.StepSeconds(0.6f);
        var popup = host.Require("Canvas/StickerBoardPopup");
        var view = popup.GetComponent<StickerBoardView>()!;
        Assert.Equal(8, view.slots.Length);
        for (var i = 0; i < 8; i++)
        {
            // Keys 1 and 8 in the document belong to slots 0 and 7.
            var earned = i is 0 or 7;
            Assert.Equal(earned, view.slots[i].FindChild("Sticker")!.ActiveSelf);
            Assert.Equal(!earned, view.slots[i].FindChild("Empty")!.ActiveSelf);
        }

        // A sticker earned meanwhile shows the next time the board opens.
        host.TapObject("Canvas/StickerBoardPopup/AnimationHolder/Body/Close");
        host.StepSeconds(0.6f);
        // Closing only deactivates the popup, so the popup and view references stay good for the
        // second opening.
        Assert.False(popup.ActiveSelf);
        StickerBoard.Load(documents).Add(3);
        host.TapObject("Canvas/StickerBoardButton");
        host.StepSeconds(0.6f);
        Assert.True(view.slots[3].FindChild("Sticker")!.ActiveSelf);
        // Shown counts patients, not stickers: slots 0, 3 and 7 make 3, although the counts add up
        // to 5.
        Assert.Equal(3, view.Shown);
        host.AssertNoFaults();
    }
}

using SmileClinic.Engine.Core;
using SmileClinic.Engine.Scheduling;

namespace SmileClinic.Game.Menus;

/// <summary>
/// The scene's menu and popup manager, found on "Canvas". So far it carries what the treatment
/// level needs: opening and closing popups one at a time. The menus, loading screen and sound
/// switch join it with the menus' own work.
/// </summary>
public sealed class MenuManager : Behaviour
{
    public Menu? currentPopUpMenu;
    public SceneObject? breathParticle;

    [RuntimeState] public bool popupOpened;
    [RuntimeState] public bool popupFullyOpened;

    /// <summary>Opens a popup unless one is already open or opening.</summary>
    public void ShowPopUpMenu(SceneObject? menu)
    {
        if (popupOpened || popupFullyOpened || menu == null) return;
        popupOpened = true;
        menu!.SetActive(true);
        currentPopUpMenu = menu.GetComponent<Menu>();
        if (currentPopUpMenu != null) currentPopUpMenu!.IsOpen = true;
        if (SceneObject.ActiveInHierarchy) StartCoroutine(WaitForPopupToBeFullyOpened());
    }

    /// <summary>Closes a popup; closing any popup clears the flags, whichever was shown last.</summary>
    public void ClosePopUpMenu(SceneObject? menu)
    {
        Runtime?.Log.Info("ClosePopUpMenu");
        if (menu == null) return;
        if (SceneObject.ActiveInHierarchy) StartCoroutine(HidePopUp(menu!));
    }

    private IEnumerator<Wait> WaitForPopupToBeFullyOpened()
    {
        if (InLevel && breathParticle != null) breathParticle!.SetActive(false);
        yield return Wait.Seconds(1.2f);
        if (popupOpened) popupFullyOpened = true;
    }

    private IEnumerator<Wait> HidePopUp(SceneObject menu)
    {
        if (menu.GetComponent<Menu>() is { } m) m.IsOpen = false;
        yield return Wait.Seconds(menu.Name.Contains("NailPanel", StringComparison.Ordinal) ? 0.2f : 0.01f);
        popupOpened = false;
        popupFullyOpened = false;
        if (InLevel && breathParticle != null) breathParticle!.SetActive(true);
        if (menu != null) menu.SetActive(false);
    }

    private bool InLevel => Runtime?.SceneManager.ActiveSceneName == "Level";
}

/*
 * Stretches a content rectangle along one axis to fit its children, then places them in child
 * order, centred on the local origin. A call to SetSizeAndChildern only starts the coroutine, so
 * sizes and positions change at the end of the frame, not on return.
 */
using System.Numerics;
using SmileClinic.Engine.Core;
using SmileClinic.Engine.Scheduling;
using SmileClinic.Engine.UI;

namespace SmileClinic.Game.Menus;

/// <summary>Sizes a list's content rectangle to its children and stacks them with even spacing.</summary>
public sealed class DynamicContentSize : Behaviour
{
    public bool isVertical = true;
    public float itemSpacing = 10f;
    [RuntimeState] public float itemSize;

    public void SetSizeAndChildern() => StartCoroutine(Layout());

    private IEnumerator<Wait> Layout()
    {
        // The children are counted after this wait, so those added later in the same frame are
        // still laid out.
        yield return Wait.EndOfFrame;
        var n = SceneObject.ChildCount;
        if (n == 0 || SceneObject.GetComponent<RectTransform>() is not { } rect) yield break;
        var first = SceneObject.GetChild(0);
        first.LocalScale = Vector3.One;
        var firstRect = first.GetComponent<RectTransform>();
        if (isVertical)
        {
            rect.Height = 1f;
            // The first child's size stands for all; without a rectangle it counts as 0 and only
            // the spacing remains.
            itemSize = firstRect?.Height ?? 0f;
            rect.Height = itemSpacing * (n + 1) + itemSize * n;
        }
        else
        {
            rect.Width = 1f;
            itemSize = firstRect?.Width ?? 0f;
            rect.Width = itemSpacing * (n + 1) + itemSize * n;
        }
        // Three items of 100 with spacing 10 give a length of 340, and centres at 110, 0 and -110.
        var along = (isVertical ? rect.Height : rect.Width) / 2f - itemSpacing - itemSize / 2f;
        for (var i = 0; i < n; i++)
        {
            var child = SceneObject.GetChild(i);
            child.LocalPosition = isVertical ? new Vector3(0, along, 0) : new Vector3(along, 0, 0);
            child.LocalScale = Vector3.One;
            if (child.GetComponent<RectTransform>() is { } childRect)
                childRect.Size = isVertical ? new Vector2(rect.Width, itemSize) : new Vector2(itemSize, rect.Height);
            along -= itemSpacing + itemSize;
        }
    }
}

/*
 * Works out the position of the active children anew in each late update, so rows added, hidden or
 * resized need no call from the list.
 */
using System.Numerics;
using Valtrix.Engine.Core;
using Valtrix.Engine.UI;

namespace Valtrix.Game.Missions.Daily.UI;

/// <summary>Stacks its active children top to bottom with a gap, as the list rebuilds them.</summary>
public sealed class RowStack : Behaviour
{
    public float spacing = 8f;

    protected override void OnLateUpdate()
    {
        float y = 0f;
        for (int i = 0; i < Transform.ChildCount; i++)
        {
            var child = Transform.GetChild(i).Object;
            if (!child.ActiveSelf) continue;
            var rect = child.GetComponent<RectTransform>();
            if (rect == null) continue;
            var pos = new Vector2(0f, y);
            // Writes only on a difference, so a settled row is left alone; three rows 40 high with
            // a gap of 8 sit at 0, 48 and 96.
            if (rect.AnchoredPosition != pos || rect.AnchorMin != Vector2.Zero || rect.AnchorMax != Vector2.Zero)
            {
                rect.AnchorMin = rect.AnchorMax = rect.Pivot = Vector2.Zero;
                rect.AnchoredPosition = pos;
            }
            y += rect.SizeDelta.Y + spacing;
        }
    }
}

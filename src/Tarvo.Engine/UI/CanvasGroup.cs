namespace Tarvo.Engine;

/// <summary>Fades a subtree and switches its interaction and raycasts off as one.</summary>
public sealed class CanvasGroup : Behaviour
{
    public float alpha = 1f;
    public bool interactable = true;
    public bool blocksRaycasts = true;
}

/// <summary>Clips the drawing and the hit testing of its descendants to its rect (scroll viewports).</summary>
public sealed class RectMask2D : Behaviour
{
}

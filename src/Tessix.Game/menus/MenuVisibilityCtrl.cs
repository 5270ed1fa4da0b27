/*
 * Awake builds a transparent image stretched over the pop-up's parent, and InvisibleBGCtrl on it
 * turns a click into hide(), which deactivates pop-up and background together. Activating the
 * pop-up again brings the background back through OnEnable.
 */
using Tessix.Engine;
using Tessix.Engine.UI;

namespace TessixLobby.Menus;

/// <summary>A pop-up that closes when the user clicks anywhere outside it, through an invisible background laid directly behind it.</summary>
public sealed class MenuVisibilityCtrl : Behaviour
{
    private SceneObject? _myGameObj;
    private SceneObject? _invisibleBG;

    public bool ShouldStartVisible { get; set; }

    public SceneObject? InvisibleBG => _invisibleBG;

    public void hide()
    {
        _myGameObj?.SetActive(false);
        _invisibleBG?.SetActive(false);
    }

    protected override void Awake()
    {
        _invisibleBG = new SceneObject(Host, "InvisibleBG");
        var rect = _invisibleBG.AddComponent<RectTransform>();
        if (Transform.Parent is { } parent)
        {
            _invisibleBG.Transform.SetParent(parent, worldPositionStays: false);
            // Taking the pop-up's own index pushes the pop-up one place later: at index 2, the
            // background gets 2 and the pop-up 3, so it stays in front.
            _invisibleBG.Transform.SetSiblingIndex(Transform.GetSiblingIndex());
        }
        rect.AnchorMin = new System.Numerics.Vector2(0f, 0f);
        rect.AnchorMax = new System.Numerics.Vector2(1f, 1f);
        rect.OffsetMin = System.Numerics.Vector2.Zero;
        rect.OffsetMax = System.Numerics.Vector2.Zero;
        _invisibleBG.AddComponent<Image>().Color = new Color(1f, 1f, 1f, 0f);
        _invisibleBG.AddComponent<InvisibleBGCtrl>().setParentCtrl(this);
        _myGameObj = SceneObject;
        // Runs after both fields are set, because hide() skips a null one and would leave that
        // object showing.
        if (!ShouldStartVisible)
            hide();
    }

    protected override void OnEnable() => _invisibleBG?.SetActive(true);
}

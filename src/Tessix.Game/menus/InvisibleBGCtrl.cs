using Tessix.Engine;
using Tessix.Engine.UI;

namespace TessixLobby.Menus;

/// <summary>The invisible background of a pop-up: a click on it closes the pop-up.</summary>
public sealed class InvisibleBGCtrl : Behaviour, IPointerClickHandler
{
    private MenuVisibilityCtrl? _parentCtrl;

    public void setParentCtrl(MenuVisibilityCtrl ctrl) => _parentCtrl = ctrl;

    public void OnPointerClick(PointerEventData eventData) => _parentCtrl?.hide();
}

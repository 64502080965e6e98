using OlvoStudio.Events;
using OlvoStudio.UIElements;

namespace _Game.Scripts.UI;

/// <summary>
/// The developer debug panel. For now it carries its listener, the money-changed channel and the three
/// buttons the menus handle; its cheat and tuning controls come with the meta-game.
/// </summary>
public class EditorPanel : Panel
{
    public IEditorPanel? listener;
    /// <summary>Raised when the money changed, so the panel's money display refreshes.</summary>
    public VoidEvent? onSetMoney;

    public void RaiseOnSetMoney()
    {
        if (onSetMoney != null)
            onSetMoney.Raise();
    }

    public void LoadLevelButtonTapped(int levelIdx) => listener?.EditorPanelLoadLevelButtonTapped(this, levelIdx);

    public void CloseButtonTapped() => listener?.EditorPanelCloseButtonTapped(this);

    public void ClearSaveDataClick() => listener?.EditorPanelClearSaveDataClick(this);
}

namespace _Game.Scripts.UI;

/// <summary>Button handlers of the developer debug panel.</summary>
public interface IEditorPanel
{
    void EditorPanelLoadLevelButtonTapped(EditorPanel editorPanel, int levelIdx);

    void EditorPanelCloseButtonTapped(EditorPanel editorPanel);

    void EditorPanelClearSaveDataClick(EditorPanel editorPanel);
}

/// <summary>A screen's or popup's entry in the flow: its view name and the name of its scene ("" for none).</summary>
public class UIViewDefinition
{
    internal string m_viewName = string.Empty;
    internal string m_sceneName = string.Empty;

    public UIViewDefinition()
    {
    }

    public UIViewDefinition(string viewName)
    {
        m_viewName = viewName ?? string.Empty;
    }

    public string ViewName => m_viewName;

    public string SceneName => m_sceneName;
}

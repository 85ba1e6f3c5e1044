/// <summary>The panel a <see cref="PanelPreview"/> opens and holds still.</summary>
public enum PanelShot
{
    /// <summary>The settings panel over the start screen.</summary>
    Settings = 0,
}

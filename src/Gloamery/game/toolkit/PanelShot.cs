/// <summary>The panel a <see cref="PanelPreview"/> opens and holds still.</summary>
public enum PanelShot
{
    /// <summary>The settings panel over the start screen.</summary>
    Settings = 0,

    /// <summary>The success panel of episode 1's first level, its prize flying into the coins.</summary>
    SuccessFlyIn = 1,

    /// <summary>The failure panel after the wrong pick of episode 1's first level, its countdown two seconds in.</summary>
    FailCountdown = 2,
}

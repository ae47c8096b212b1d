namespace VoskarGame.Autopilot;

/// <summary>
/// What the pilot says it is doing, for logs and reports: each part writes it when it takes the controls. Nothing
/// steers by it.
/// </summary>
internal sealed class StatusLine
{
    /// <summary>What it is doing now.</summary>
    public string Status { get; set; } = "";

    /// <summary>Path details, filled only while <see cref="Trace"/> is on.</summary>
    public string Debug { get; set; } = "";

    /// <summary>Whether to fill <see cref="Debug"/>.</summary>
    public bool Trace { get; set; }
}

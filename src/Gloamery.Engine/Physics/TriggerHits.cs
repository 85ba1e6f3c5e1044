namespace Gloamery.Engine.Physics;

/// <summary>Whether a query (ray cast, overlap) reports trigger volumes.</summary>
public enum TriggerHits
{
    /// <summary>Triggers count like solid colliders (the default: props meant to be tapped are often trigger volumes).</summary>
    Include = 0,

    /// <summary>Only solid colliders count (rays through aim markers and zones).</summary>
    Ignore = 1,
}

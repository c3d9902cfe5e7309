namespace Lobshot.Runtime.Navigation;

/// <summary>The footprint of a <see cref="NavObstacle"/>.</summary>
public enum NavObstacleShape
{
    Box,
    Cylinder,
}

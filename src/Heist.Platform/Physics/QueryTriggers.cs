namespace Heist.Platform.Physics;

/// <summary>Whether a query meets trigger volumes: as the world's setting says, never, or always.</summary>
public enum QueryTriggers { UseGlobal, Ignore, Collide }

namespace Heist.Platform.Hosting;

/// <summary>Which host runs the world: a real window with sound, or headless with recording backends.</summary>
public enum HostKind { Window, Headless }

namespace Umbrel.Game.Flow;

/// <summary>Marks a component that gives Escape its own meaning in its scene, so the pause overlay stays away.</summary>
public interface IHandlesEscape { }

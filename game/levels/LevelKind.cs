/// <summary>How a level is marked on the world's step row.</summary>
public enum LevelKind { Normal, Bonus, Boss }

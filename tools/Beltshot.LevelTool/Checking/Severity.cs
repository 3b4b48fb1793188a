namespace Beltshot.LevelTool.Checking;

public enum Severity
{
    /// <summary>The level plays, but probably not as its author meant.</summary>
    Warning,

    /// <summary>The level does not load, or cannot be won.</summary>
    Error,
}

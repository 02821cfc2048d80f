namespace Qirtaly.Levels;

/// <summary>The three kinds of level: beginner (100 levels), intermediate (32) and advanced (42).</summary>
public enum Category
{
    Beginner,
    Intermediate,
    Advanced,
}

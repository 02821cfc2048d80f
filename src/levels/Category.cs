namespace Qirtaly.Levels;

/// <summary>The keys of the categories of levels; <see cref="Categories"/> holds what each one is.</summary>
public enum Category
{
    Beginner,
    Intermediate,
    Advanced,
}

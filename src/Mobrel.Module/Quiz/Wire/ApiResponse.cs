namespace Mobrel.Module.Quiz.Wire;

/// <summary>The questions reply of the quiz service.</summary>
public sealed class ApiResponse
{
    /// <summary>Not consulted: any reply that reads is used.</summary>
    public bool success;

    /// <summary>The quiz's questions in the order they are asked; null when the reply has none.</summary>
    public List<Data>? data;
}

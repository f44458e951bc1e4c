/*
 * Supplies components whose OnMessage differs in visibility, inheritance, parameter type and
 * outcome, so that delivery tests can tell which ones a message reaches.
 */
namespace Kesto.Android.Tests;

/// <summary>Components that receive Java messages, for delivery tests.</summary>
public class Receiver : Component
{
    public readonly List<string?> Received = [];

    public void OnMessage(string? text) => Received.Add(text);
}

public class PrivateReceiver : Component
{
    public readonly List<string?> Received = [];

    private void OnMessage(string? text) => Received.Add(text);
}

/// <summary>
/// Reflection on a derived type does not list private methods of its base, so delivery has to
/// search the base types as well.
/// </summary>
public class DerivedReceiver : PrivateReceiver;

public class ThrowingReceiver : Component
{
    public void OnMessage(string? text) => throw new InvalidOperationException("receiver broke");
}

public class Bystander : Component
{
    public void OnMessage(int number)
    {
    }
}

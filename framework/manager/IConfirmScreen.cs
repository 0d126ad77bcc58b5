namespace Tarnix.Manager;

/// <summary>A confirmation screen: answers once with true (confirmed) or false.</summary>
public interface IConfirmScreen
{
    void Setup(Action<bool> callback);
}

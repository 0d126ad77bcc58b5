namespace Tarnix.Bridge;

/// <summary>
/// The host application's activity: named methods taking strings and ints, returning nothing or a
/// value. Dispose releases this handle (the host itself lives on).
/// </summary>
public interface IHostActivity : IDisposable
{
    void Call(string methodName, params object[] args);
    T Call<T>(string methodName, params object[] args);
}

namespace GamePlatform.Framework;

/// <summary>Shortcuts to the event bus of <see cref="GameModule.Event"/>.</summary>
public static class GameEvent
{
    public static void Send(int id) => GameModule.Event.Send(id);

    public static void Send<T>(int id, T payload) => GameModule.Event.Send(id, payload);

    public static void Send(string name) => GameModule.Event.Send(name);

    public static void Send<T>(string name, T payload) => GameModule.Event.Send(name, payload);

    public static void AddEventListener(int id, Action handler) => GameModule.Event.AddEventListener(id, handler);

    public static void AddEventListener<T>(int id, Action<T> handler) => GameModule.Event.AddEventListener(id, handler);

    public static bool RemoveEventListener(int id, Action handler) => GameModule.Event.RemoveEventListener(id, handler);

    public static bool RemoveEventListener<T>(int id, Action<T> handler) => GameModule.Event.RemoveEventListener(id, handler);
}

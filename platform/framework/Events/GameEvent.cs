namespace GamePlatform.Framework;

/// <summary>Shortcuts to the event bus of <see cref="Modules.Event"/>.</summary>
public static class GameEvent
{
    public static void Send(int id) => Modules.Event.Send(id);

    public static void Send<T>(int id, T payload) => Modules.Event.Send(id, payload);

    public static void Send(string name) => Modules.Event.Send(name);

    public static void Send<T>(string name, T payload) => Modules.Event.Send(name, payload);

    public static void AddEventListener(int id, Action handler) => Modules.Event.AddEventListener(id, handler);

    public static void AddEventListener<T>(int id, Action<T> handler) => Modules.Event.AddEventListener(id, handler);

    public static bool RemoveEventListener(int id, Action handler) => Modules.Event.RemoveEventListener(id, handler);

    public static bool RemoveEventListener<T>(int id, Action<T> handler) => Modules.Event.RemoveEventListener(id, handler);
}

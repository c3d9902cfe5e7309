namespace Lobshot.Game.Kit;

/// <summary>A list of configured callbacks, called in list order; an empty list does nothing.</summary>
public static class EventCalls
{
    public static void Invoke(this List<EventCall> calls)
    {
        for (var i = 0; i < calls.Count; i++) calls[i].Invoke();
    }
}

namespace Orvane.Quillon;

/// <summary>The base of every event the analytics pipeline accepts; the pipeline fills these four fields.</summary>
public class EventBase
{
    public uint id;
    public long time;
    public string event_name = "";
    public bool test;
}

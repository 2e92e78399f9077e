namespace CoreFramework;

/// <summary>The event payload of a raised progress counter: its key and its new value.</summary>
public class even_progress_param_int
{
    public string _tag;
    public int _value;

    public even_progress_param_int(string tag, int value)
    {
        _tag = tag;
        _value = value;
    }
}

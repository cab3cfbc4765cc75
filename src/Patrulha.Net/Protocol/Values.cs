namespace Patrulha.Net.Protocol;

/// <summary>
/// Values that travel in property tables and call arguments: 32-bit int, string, bool, and null
/// (an absent string argument, or a property key being removed).
/// </summary>
public static class Values
{
    const byte TagNull = 0, TagInt = 1, TagString = 2, TagFalse = 3, TagTrue = 4;

    public static bool IsSupported(object? v) => v is null or int or string or bool;

    public static void Write(WireWriter w, object? v)
    {
        switch (v)
        {
            case null: w.Byte(TagNull); break;
            case int i: w.Byte(TagInt); w.VarInt(i); break;
            case string s: w.Byte(TagString); w.String(s); break;
            case bool b: w.Byte(b ? TagTrue : TagFalse); break;
            default: throw new ArgumentException($"unsupported value type {v.GetType().Name}");
        }
    }

    public static object? Read(ref WireReader r)
    {
        byte tag = r.Byte();
        switch (tag)
        {
            case TagNull: return null;
            case TagInt: return r.VarInt();
            case TagString: return r.String(WireLimits.MaxStringValueBytes);
            case TagFalse: return false;
            case TagTrue: return true;
            default: r.Fail(); return null;
        }
    }

    public static void WriteTable(WireWriter w, IReadOnlyDictionary<string, object?> table)
    {
        w.VarUInt((uint)table.Count);
        foreach (var (k, v) in table) { w.String(k); Write(w, v); }
    }

    /// <summary>A table where a null value marks a key removed (in a change set) or is not allowed (in a full table).</summary>
    public static Dictionary<string, object?> ReadTable(ref WireReader r, bool allowNull)
    {
        int n = r.Count(WireLimits.MaxProperties);
        var d = new Dictionary<string, object?>(n, StringComparer.Ordinal);
        for (int i = 0; i < n && !r.Failed; i++)
        {
            string k = r.String(WireLimits.MaxNameBytes);
            object? v = Read(ref r);
            if (k.Length == 0 || (v is null && !allowNull) || !d.TryAdd(k, v)) r.Fail();
        }
        return d;
    }

    public static void WriteArgs(WireWriter w, IReadOnlyList<object?> args)
    {
        w.VarUInt((uint)args.Count);
        for (int i = 0; i < args.Count; i++) Write(w, args[i]);
    }

    public static object?[] ReadArgs(ref WireReader r)
    {
        int n = r.Count(WireLimits.MaxArgs);
        var a = new object?[n];
        for (int i = 0; i < n && !r.Failed; i++) a[i] = Read(ref r);
        return a;
    }
}

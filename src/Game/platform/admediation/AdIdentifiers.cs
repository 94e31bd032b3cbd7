namespace Game.Platform.Mediation;

/// <summary>The forms the network accepts: a unit id is 16 lowercase hexadecimal characters, the service key 86 letters and digits.</summary>
public static class AdIdentifiers
{
    public const int UnitIdLength = 16;
    public const int ServiceKeyLength = 86;

    public static bool IsWellFormedUnitId(string? id)
    {
        if (id is not { Length: UnitIdLength }) return false;
        foreach (char c in id)
            if (!char.IsAsciiDigit(c) && c is not (>= 'a' and <= 'f')) return false;
        return true;
    }

    public static bool IsWellFormedServiceKey(string? key)
    {
        if (key is not { Length: ServiceKeyLength }) return false;
        foreach (char c in key)
            if (!char.IsAsciiLetterOrDigit(c)) return false;
        return true;
    }
}

namespace Content.City;

/// <summary>The object layers of the city and its vehicles.</summary>
public static class CityLayers
{
    /// <summary>The ground, the road surface and the sidewalks: what wheels and feet stand on.</summary>
    public const int Ground = 8;

    public const int Buildings = 9;

    /// <summary>Drivable vehicles, parked or driven.</summary>
    public const int Vehicles = 10;

    /// <summary>The cars of the road traffic.</summary>
    public const int Traffic = 11;

    public const int Character = 12;

    /// <summary>What a vehicle is damaged by: anything but the ground it drives on.</summary>
    public const int VehicleDamage = ~(1 << Ground);

    public static int Mask(params int[] layers)
    {
        int mask = 0;
        foreach (int l in layers) mask |= 1 << l;
        return mask;
    }
}

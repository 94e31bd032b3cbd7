namespace Game.Missions.Farming;

/// <summary>The crop stage of a whole field; every cell shows the look of its field's stage.</summary>
public enum CropStatus
{
    Plained = 0,
    Plowed = 1,
    SowedSeeds = 2,
    Waterd = 3,
    Pesticide_Sprayed = 4,
    Riped = 5,
    Cultivated = 6,
}

/// <summary>The crop a field grows. Nothing depends on it; it is there for the level designer.</summary>
public enum FarmType
{
    Wheat = 0,
    Corn = 1,
}

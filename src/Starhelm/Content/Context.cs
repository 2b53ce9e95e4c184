namespace Starhelm.Content;

/// <summary>The setting of a card; the value name is its background picture name.</summary>
public enum Context
{
    PlanetColony_CommandBridge = 0,
    PlanetSouth_MedicRoom = 1,
    PlanetNorth_MachineRoom = 2,
    NUEVOS_CONTEXTOS = 3,
    Colony = 4,
    Metropolis = 5,
    CommandBridge = 6,
    MedicRoom = 7,
    MachineRoom = 8,
    Bank = 9,
    Shop = 10,
    Library = 11,
    IntergalacticCouncil = 12,
}

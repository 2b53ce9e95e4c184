namespace Starhelm.Content;

/// <summary>The four gauges; each runs from 0 to 100 and kills the captain at either end.</summary>
public enum ResourceType
{
    Food = 0,
    Crew = 1,
    Metropolis = 2,
    Planet = 3,
}

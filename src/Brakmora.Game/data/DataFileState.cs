namespace Brakmora.Data;

/// <summary>What reading a data file found.</summary>
internal enum DataFileState
{
    Missing,
    Read,
    Damaged,
}

namespace MoonLeap.Game.Nrbf;

/// <summary>BinaryArrayTypeEnumeration, [MS-NRBF] 2.4.1.1: the shape of a BinaryArray.</summary>
internal enum BinaryArrayType : byte
{
    Single = 0,
    Jagged = 1,
    Rectangular = 2,
    SingleOffset = 3,
    JaggedOffset = 4,
    RectangularOffset = 5,
}

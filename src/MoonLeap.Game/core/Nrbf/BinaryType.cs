namespace MoonLeap.Game.Nrbf;

/// <summary>BinaryTypeEnumeration, [MS-NRBF] 2.1.2.2: how a member's type is described.</summary>
internal enum BinaryType : byte
{
    Primitive = 0,
    String = 1,
    Object = 2,
    SystemClass = 3,
    Class = 4,
    ObjectArray = 5,
    StringArray = 6,
    PrimitiveArray = 7,
}

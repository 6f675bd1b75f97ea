/*
 * Reads an array record of any rank, with or without lower bounds, and flattens it to one slot
 * count that NrbfDocument.AddArray registers. Inline primitives are skipped here, while other
 * elements are left for the document's main loop to read as records. The write side emits only the
 * header of a one-dimensional array of a library class.
 */
namespace MoonLeap.Game.Nrbf;

/// <summary>BinaryArray, [MS-NRBF] 2.4.3.1: an array of any shape and element type.</summary>
internal static class BinaryArray
{
    public static int Read(ref NrbfReader r, NrbfDocument doc, int at)
    {
        var id = r.ReadInt32();
        var shapeAt = r.Position;
        var shape = r.ReadByte();
        if (shape > (byte)BinaryArrayType.RectangularOffset)
        {
            NrbfThrow.Bad(shapeAt, $"unknown array shape {shape}");
        }

        var rankAt = r.Position;
        var rank = r.ReadInt32();
        var rectangular = shape is (byte)BinaryArrayType.Rectangular or (byte)BinaryArrayType.RectangularOffset;
        if (rank < 1 || rank > NrbfDocument.MaxRank || (!rectangular && rank != 1))
        {
            NrbfThrow.Bad(rankAt, $"array rank {rank}");
        }

        long total = 1;
        for (var i = 0; i < rank; i++)
        {
            var lengthAt = r.Position;
            var length = r.ReadInt32();
            if (length < 0)
            {
                NrbfThrow.Bad(lengthAt, $"array length {length}");
            }

            // Multiplied as a long and checked at each dimension, so the product cannot wrap:
            // lengths 3 and 4 give 12 slots, and a zero length gives 0.
            total *= length;
            if (total > int.MaxValue)
            {
                NrbfThrow.Bad(lengthAt, "array larger than 2^31 slots");
            }
        }

        if (shape is (byte)BinaryArrayType.SingleOffset or (byte)BinaryArrayType.JaggedOffset or (byte)BinaryArrayType.RectangularOffset)
        {
            r.Skip(4L * rank); // lower bounds
        }

        var typeAt = r.Position;
        var itemType = r.ReadByte();
        if (itemType > (byte)BinaryType.PrimitiveArray)
        {
            NrbfThrow.Bad(typeAt, $"unknown element type {itemType}");
        }

        // Needed for non-primitive elements too, since a class name or library id lies between the
        // type byte and the first slot.
        var primitive = MemberTypeInfo.ReadAdditionalInfo(ref r, doc, (BinaryType)itemType);
        if ((BinaryType)itemType == BinaryType.Primitive)
        {
            MemberPrimitiveUnTyped.Skip(ref r, primitive, (int)total);
            return doc.AddArray(id, (int)total, primitiveItems: true, at);
        }

        // The slots are still unread here; AddArray queues a frame for them.
        return doc.AddArray(id, (int)total, primitiveItems: false, at);
    }

    /// <summary>Writes a zero-based single-dimension array of a class; its slots follow as records.</summary>
    public static void WriteSingleOfClass(NrbfWriter w, int objectId, int length, ReadOnlySpan<byte> elementTypeName, int libraryId)
    {
        w.WriteRecordType(RecordType.BinaryArray);
        w.WriteInt32(objectId);
        w.WriteByte((byte)BinaryArrayType.Single);
        w.WriteInt32(1);
        w.WriteInt32(length);
        w.WriteByte((byte)BinaryType.Class);
        ClassTypeInfo.Write(w, elementTypeName, libraryId);
    }
}

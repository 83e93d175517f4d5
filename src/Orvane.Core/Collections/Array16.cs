/*
 * Holds sixteen values directly inside the struct, so storing them needs no separate array and
 * assigning the struct copies all the slots. The indexer maps 0 to 15 onto the fields through two
 * switches, one to read and one to write. It doesn't know how many slots are in use; HList keeps
 * that count and checks it before going through the indexer.
 */
namespace Orvane.Core;

/// <summary>Sixteen inline slots reached by index.</summary>
public struct Array16<T>
{
    /// <summary>
    /// Every slot starts as default(T). The field list, both switches and HList.CAPACITY must agree
    /// on the number of slots.
    /// </summary>
    public T v0,
        v1,
        v2,
        v3,
        v4,
        v5,
        v6,
        v7,
        v8,
        v9,
        v10,
        v11,
        v12,
        v13,
        v14,
        v15;

    public T this[int index]
    {
        // Being readonly, this getter can be called from HList's readonly members without first
        // copying the whole struct.
        readonly get =>
            index switch
            {
                0 => v0,
                1 => v1,
                2 => v2,
                3 => v3,
                4 => v4,
                5 => v5,
                6 => v6,
                7 => v7,
                8 => v8,
                9 => v9,
                10 => v10,
                11 => v11,
                12 => v12,
                13 => v13,
                14 => v14,
                15 => v15,
                _ => throw TooLarge(index),
            };
        set
        {
            switch (index)
            {
                case 0:
                    v0 = value;
                    break;
                case 1:
                    v1 = value;
                    break;
                case 2:
                    v2 = value;
                    break;
                case 3:
                    v3 = value;
                    break;
                case 4:
                    v4 = value;
                    break;
                case 5:
                    v5 = value;
                    break;
                case 6:
                    v6 = value;
                    break;
                case 7:
                    v7 = value;
                    break;
                case 8:
                    v8 = value;
                    break;
                case 9:
                    v9 = value;
                    break;
                case 10:
                    v10 = value;
                    break;
                case 11:
                    v11 = value;
                    break;
                case 12:
                    v12 = value;
                    break;
                case 13:
                    v13 = value;
                    break;
                case 14:
                    v14 = value;
                    break;
                case 15:
                    v15 = value;
                    break;
                default:
                    throw TooLarge(index);
            }
        }
    }

    /// <summary>
    /// Any index outside 0 to 15 ends here, negative ones too. The exception is returned rather
    /// than thrown so that the getter's switch can use it in a throw expression.
    /// </summary>
    private static Exception TooLarge(int index) => new("Too large idx: " + index);
}

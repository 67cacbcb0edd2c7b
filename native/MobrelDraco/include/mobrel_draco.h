/* MobrelDraco: decodes one Draco-compressed glTF primitive (the bytes of its buffer view) into plain arrays.
 *
 * Every entry returns a status (MOBREL_DRACO_OK or one of the failures below) and never reads or writes past the
 * sizes it is given: an output must be exactly as large as the decoded data in the requested type, so a count that
 * does not fit is refused before anything is written. Sizes are 64-bit and checked for overflow. */
#ifndef MOBREL_DRACO_H
#define MOBREL_DRACO_H

#include <stdint.h>

#if defined(_WIN32)
#define MOBREL_DRACO_API __declspec(dllexport)
#else
#define MOBREL_DRACO_API __attribute__((visibility("default")))
#endif

#ifdef __cplusplus
extern "C" {
#endif

enum
{
    MOBREL_DRACO_OK = 0,
    MOBREL_DRACO_BAD_ARGUMENT = 1,   /* a null pointer, a negative size or an unknown component type */
    MOBREL_DRACO_DAMAGED = 2,        /* the stream does not decode (cut short, corrupted, not Draco) */
    MOBREL_DRACO_NOT_A_MESH = 3,     /* the stream holds a point cloud, not triangles */
    MOBREL_DRACO_NO_ATTRIBUTE = 4,   /* no attribute with that id in the stream */
    MOBREL_DRACO_WRONG_SHAPE = 5,    /* the attribute has another number of components than asked for */
    MOBREL_DRACO_WRONG_SIZE = 6,     /* the output is not the decoded data's size, or the size overflows */
    MOBREL_DRACO_NO_MEMORY = 7,
    MOBREL_DRACO_UNCONVERTIBLE = 8,  /* the values cannot be given in the asked type */
    MOBREL_DRACO_BAD_INDEX = 9,      /* the stream maps a point or a corner outside its own arrays */
};

typedef struct MobrelDracoMesh MobrelDracoMesh;

/* glTF component types, as accessors name them. */
#define MOBREL_DRACO_BYTE 5120
#define MOBREL_DRACO_UNSIGNED_BYTE 5121
#define MOBREL_DRACO_SHORT 5122
#define MOBREL_DRACO_UNSIGNED_SHORT 5123
#define MOBREL_DRACO_UNSIGNED_INT 5125
#define MOBREL_DRACO_FLOAT 5126

/* Decodes size bytes; on success *mesh is set (release it with MobrelDraco_Free). */
MOBREL_DRACO_API int MobrelDraco_Decode(const uint8_t *data, int64_t size, MobrelDracoMesh **mesh);
MOBREL_DRACO_API int64_t MobrelDraco_PointCount(const MobrelDracoMesh *mesh);
/* Three corners a triangle. */
MOBREL_DRACO_API int64_t MobrelDraco_IndexCount(const MobrelDracoMesh *mesh);
/* The triangles' point indices; count must be MobrelDraco_IndexCount. */
MOBREL_DRACO_API int MobrelDraco_Indices(const MobrelDracoMesh *mesh, uint32_t *out, int64_t count);
/* The values of the attribute whose unique id is unique_id, one a point, as components values of component_type
 * (normalised integers become floats in [0, 1] or [-1, 1] when asked for as floats); out_bytes must be
 * MobrelDraco_PointCount * components * the type's size. */
MOBREL_DRACO_API int MobrelDraco_Attribute(const MobrelDracoMesh *mesh, uint32_t unique_id, int component_type,
                                           int components, void *out, int64_t out_bytes);
MOBREL_DRACO_API void MobrelDraco_Free(MobrelDracoMesh *mesh);
/* A short English text for a status, for the tool's line. */
MOBREL_DRACO_API const char *MobrelDraco_StatusText(int status);

/* For test fixtures: builds a mesh of point_count points, adds attributes one by one (kind: 0 position, 1 normal,
 * 2 colour, 3 texture coordinate, 4 generic, as joints and weights are), sets its triangles and encodes it with
 * the given quantization bits (0 leaves that kind unquantized) and speed (0 slowest, best; 10 fastest). */
typedef struct MobrelDracoEncoder MobrelDracoEncoder;
MOBREL_DRACO_API MobrelDracoEncoder *MobrelDraco_EncoderNew(int64_t point_count);
/* Returns the attribute's unique id, or -1. */
MOBREL_DRACO_API int MobrelDraco_EncoderAddAttribute(MobrelDracoEncoder *encoder, int kind, int component_type,
                                                     int components, int normalized, const void *values,
                                                     int64_t bytes);
MOBREL_DRACO_API int MobrelDraco_EncoderSetTriangles(MobrelDracoEncoder *encoder, const uint32_t *indices,
                                                     int64_t count);
MOBREL_DRACO_API int MobrelDraco_Encode(MobrelDracoEncoder *encoder, int position_bits, int normal_bits,
                                        int texcoord_bits, int generic_bits, int speed, uint8_t **out,
                                        int64_t *out_size);
MOBREL_DRACO_API void MobrelDraco_FreeBytes(uint8_t *bytes);
MOBREL_DRACO_API void MobrelDraco_EncoderFree(MobrelDracoEncoder *encoder);

#ifdef __cplusplus
}
#endif

#endif

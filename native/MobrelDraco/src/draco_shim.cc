// The C entry of MobrelDraco (see include/mobrel_draco.h): the Draco library's C++ decoder behind sizes that are
// checked before any copy, so the tool's managed side never trusts a count it did not compare.
#include "mobrel_draco.h"

#include <cstdlib>
#include <cstring>
#include <limits>
#include <memory>
#include <new>
#include <vector>

#include "draco/attributes/point_attribute.h"
#include "draco/compression/decode.h"
#include "draco/compression/encode.h"
#include "draco/core/decoder_buffer.h"
#include "draco/core/encoder_buffer.h"
#include "draco/mesh/mesh.h"

struct MobrelDracoMesh
{
    std::unique_ptr<draco::Mesh> mesh;
};

struct MobrelDracoEncoder
{
    draco::Mesh mesh;
    int64_t points = 0;
};

namespace
{

int ComponentSize(int component_type)
{
    switch (component_type)
    {
    case MOBREL_DRACO_BYTE:
    case MOBREL_DRACO_UNSIGNED_BYTE:
        return 1;
    case MOBREL_DRACO_SHORT:
    case MOBREL_DRACO_UNSIGNED_SHORT:
        return 2;
    case MOBREL_DRACO_UNSIGNED_INT:
    case MOBREL_DRACO_FLOAT:
        return 4;
    default:
        return 0;
    }
}

draco::DataType DataTypeOf(int component_type)
{
    switch (component_type)
    {
    case MOBREL_DRACO_BYTE: return draco::DT_INT8;
    case MOBREL_DRACO_UNSIGNED_BYTE: return draco::DT_UINT8;
    case MOBREL_DRACO_SHORT: return draco::DT_INT16;
    case MOBREL_DRACO_UNSIGNED_SHORT: return draco::DT_UINT16;
    case MOBREL_DRACO_UNSIGNED_INT: return draco::DT_UINT32;
    case MOBREL_DRACO_FLOAT: return draco::DT_FLOAT32;
    default: return draco::DT_INVALID;
    }
}

// a * b * c without overflow; false when it would pass int64's range.
bool Product(int64_t a, int64_t b, int64_t c, int64_t *result)
{
    if (a < 0 || b < 0 || c < 0) return false;
    const int64_t max = std::numeric_limits<int64_t>::max();
    if (b != 0 && a > max / b) return false;
    int64_t ab = a * b;
    if (c != 0 && ab > max / c) return false;
    *result = ab * c;
    return true;
}

template <typename T>
int CopyValues(const draco::PointAttribute &attribute, int64_t points, int components, void *out)
{
    T *values = static_cast<T *>(out);
    const size_t entries = attribute.size();
    for (int64_t p = 0; p < points; p++)
    {
        const draco::AttributeValueIndex index = attribute.mapped_index(draco::PointIndex(static_cast<uint32_t>(p)));
        if (!(index.value() < entries)) return MOBREL_DRACO_BAD_INDEX;
        if (!attribute.ConvertValue<T>(index, static_cast<int8_t>(components), values + p * components))
            return MOBREL_DRACO_UNCONVERTIBLE;
    }
    return MOBREL_DRACO_OK;
}

} // namespace

extern "C" {

int MobrelDraco_Decode(const uint8_t *data, int64_t size, MobrelDracoMesh **mesh)
{
    if (mesh == nullptr) return MOBREL_DRACO_BAD_ARGUMENT;
    *mesh = nullptr;
    if (data == nullptr || size <= 0) return MOBREL_DRACO_BAD_ARGUMENT;
    if (static_cast<uint64_t>(size) > std::numeric_limits<size_t>::max()) return MOBREL_DRACO_WRONG_SIZE;
    try
    {
        draco::DecoderBuffer buffer;
        buffer.Init(reinterpret_cast<const char *>(data), static_cast<size_t>(size));
        auto type = draco::Decoder::GetEncodedGeometryType(&buffer);
        if (!type.ok()) return MOBREL_DRACO_DAMAGED;
        if (type.value() != draco::TRIANGULAR_MESH) return MOBREL_DRACO_NOT_A_MESH;
        draco::Decoder decoder;
        auto decoded = decoder.DecodeMeshFromBuffer(&buffer);
        if (!decoded.ok() || decoded.value() == nullptr) return MOBREL_DRACO_DAMAGED;
        auto result = std::make_unique<MobrelDracoMesh>();
        result->mesh = std::move(decoded).value();
        // Every corner must name a point the mesh has: the managed side copies the indices as they are.
        const draco::Mesh &m = *result->mesh;
        const uint32_t points = m.num_points();
        for (draco::FaceIndex f(0); f < m.num_faces(); ++f)
            for (int c = 0; c < 3; c++)
                if (!(m.face(f)[c].value() < points)) return MOBREL_DRACO_BAD_INDEX;
        *mesh = result.release();
        return MOBREL_DRACO_OK;
    }
    catch (const std::bad_alloc &)
    {
        return MOBREL_DRACO_NO_MEMORY;
    }
    catch (...)
    {
        return MOBREL_DRACO_DAMAGED;
    }
}

int64_t MobrelDraco_PointCount(const MobrelDracoMesh *mesh)
{
    return mesh == nullptr ? -1 : static_cast<int64_t>(mesh->mesh->num_points());
}

int64_t MobrelDraco_IndexCount(const MobrelDracoMesh *mesh)
{
    return mesh == nullptr ? -1 : static_cast<int64_t>(mesh->mesh->num_faces()) * 3;
}

int MobrelDraco_Indices(const MobrelDracoMesh *mesh, uint32_t *out, int64_t count)
{
    if (mesh == nullptr || out == nullptr || count < 0) return MOBREL_DRACO_BAD_ARGUMENT;
    if (count != MobrelDraco_IndexCount(mesh)) return MOBREL_DRACO_WRONG_SIZE;
    const draco::Mesh &m = *mesh->mesh;
    int64_t at = 0;
    for (draco::FaceIndex f(0); f < m.num_faces(); ++f)
        for (int c = 0; c < 3; c++) out[at++] = m.face(f)[c].value();
    return MOBREL_DRACO_OK;
}

int MobrelDraco_Attribute(const MobrelDracoMesh *mesh, uint32_t unique_id, int component_type, int components,
                          void *out, int64_t out_bytes)
{
    if (mesh == nullptr || out == nullptr || out_bytes < 0 || components < 1 || components > 16)
        return MOBREL_DRACO_BAD_ARGUMENT;
    const int size = ComponentSize(component_type);
    if (size == 0) return MOBREL_DRACO_BAD_ARGUMENT;
    const draco::PointAttribute *attribute = mesh->mesh->GetAttributeByUniqueId(unique_id);
    if (attribute == nullptr) return MOBREL_DRACO_NO_ATTRIBUTE;
    if (attribute->num_components() != components) return MOBREL_DRACO_WRONG_SHAPE;
    const int64_t points = MobrelDraco_PointCount(mesh);
    int64_t needed = 0;
    if (!Product(points, components, size, &needed) || needed != out_bytes) return MOBREL_DRACO_WRONG_SIZE;
    try
    {
        switch (component_type)
        {
        case MOBREL_DRACO_BYTE: return CopyValues<int8_t>(*attribute, points, components, out);
        case MOBREL_DRACO_UNSIGNED_BYTE: return CopyValues<uint8_t>(*attribute, points, components, out);
        case MOBREL_DRACO_SHORT: return CopyValues<int16_t>(*attribute, points, components, out);
        case MOBREL_DRACO_UNSIGNED_SHORT: return CopyValues<uint16_t>(*attribute, points, components, out);
        case MOBREL_DRACO_UNSIGNED_INT: return CopyValues<uint32_t>(*attribute, points, components, out);
        default: return CopyValues<float>(*attribute, points, components, out);
        }
    }
    catch (...)
    {
        return MOBREL_DRACO_UNCONVERTIBLE;
    }
}

void MobrelDraco_Free(MobrelDracoMesh *mesh)
{
    delete mesh;
}

const char *MobrelDraco_StatusText(int status)
{
    switch (status)
    {
    case MOBREL_DRACO_OK: return "decoded";
    case MOBREL_DRACO_BAD_ARGUMENT: return "a bad argument";
    case MOBREL_DRACO_DAMAGED: return "the compressed stream does not decode";
    case MOBREL_DRACO_NOT_A_MESH: return "the compressed stream holds points, not triangles";
    case MOBREL_DRACO_NO_ATTRIBUTE: return "the compressed stream has no attribute with that id";
    case MOBREL_DRACO_WRONG_SHAPE: return "an attribute has another number of components than its accessor";
    case MOBREL_DRACO_WRONG_SIZE: return "a count does not fit the decoded data";
    case MOBREL_DRACO_NO_MEMORY: return "out of memory";
    case MOBREL_DRACO_UNCONVERTIBLE: return "an attribute's values cannot be given in its accessor's type";
    case MOBREL_DRACO_BAD_INDEX: return "the compressed stream points outside its own data";
    default: return "an unknown failure";
    }
}

MobrelDracoEncoder *MobrelDraco_EncoderNew(int64_t point_count)
{
    if (point_count <= 0 || point_count > std::numeric_limits<int32_t>::max()) return nullptr;
    auto *encoder = new (std::nothrow) MobrelDracoEncoder();
    if (encoder == nullptr) return nullptr;
    encoder->points = point_count;
    encoder->mesh.set_num_points(static_cast<uint32_t>(point_count));
    return encoder;
}

int MobrelDraco_EncoderAddAttribute(MobrelDracoEncoder *encoder, int kind, int component_type, int components,
                                    int normalized, const void *values, int64_t bytes)
{
    if (encoder == nullptr || values == nullptr || components < 1 || components > 4) return -1;
    const int size = ComponentSize(component_type);
    int64_t needed = 0;
    if (size == 0 || !Product(encoder->points, components, size, &needed) || needed != bytes) return -1;
    draco::GeometryAttribute::Type type;
    switch (kind)
    {
    case 0: type = draco::GeometryAttribute::POSITION; break;
    case 1: type = draco::GeometryAttribute::NORMAL; break;
    case 2: type = draco::GeometryAttribute::COLOR; break;
    case 3: type = draco::GeometryAttribute::TEX_COORD; break;
    case 4: type = draco::GeometryAttribute::GENERIC; break;
    default: return -1;
    }
    draco::GeometryAttribute attribute;
    attribute.Init(type, nullptr, static_cast<uint8_t>(components), DataTypeOf(component_type), normalized != 0,
                   static_cast<int64_t>(components) * size, 0);
    const int id = encoder->mesh.AddAttribute(attribute, true, static_cast<uint32_t>(encoder->points));
    if (id < 0) return -1;
    draco::PointAttribute *added = encoder->mesh.attribute(id);
    const uint8_t *source = static_cast<const uint8_t *>(values);
    for (int64_t p = 0; p < encoder->points; p++)
        added->SetAttributeValue(draco::AttributeValueIndex(static_cast<uint32_t>(p)), source + p * components * size);
    return static_cast<int>(added->unique_id());
}

int MobrelDraco_EncoderSetTriangles(MobrelDracoEncoder *encoder, const uint32_t *indices, int64_t count)
{
    if (encoder == nullptr || indices == nullptr || count <= 0 || count % 3 != 0) return MOBREL_DRACO_BAD_ARGUMENT;
    for (int64_t i = 0; i < count; i++)
        if (static_cast<int64_t>(indices[i]) >= encoder->points) return MOBREL_DRACO_BAD_INDEX;
    for (int64_t i = 0; i < count; i += 3)
    {
        draco::Mesh::Face face;
        for (int c = 0; c < 3; c++) face[c] = draco::PointIndex(indices[i + c]);
        encoder->mesh.AddFace(face);
    }
    return MOBREL_DRACO_OK;
}

int MobrelDraco_Encode(MobrelDracoEncoder *encoder, int position_bits, int normal_bits, int texcoord_bits,
                       int generic_bits, int speed, uint8_t **out, int64_t *out_size)
{
    if (encoder == nullptr || out == nullptr || out_size == nullptr || speed < 0 || speed > 10)
        return MOBREL_DRACO_BAD_ARGUMENT;
    *out = nullptr;
    *out_size = 0;
    draco::Encoder draco_encoder;
    if (position_bits > 0) draco_encoder.SetAttributeQuantization(draco::GeometryAttribute::POSITION, position_bits);
    if (normal_bits > 0) draco_encoder.SetAttributeQuantization(draco::GeometryAttribute::NORMAL, normal_bits);
    if (texcoord_bits > 0) draco_encoder.SetAttributeQuantization(draco::GeometryAttribute::TEX_COORD, texcoord_bits);
    if (generic_bits > 0) draco_encoder.SetAttributeQuantization(draco::GeometryAttribute::GENERIC, generic_bits);
    draco_encoder.SetSpeedOptions(speed, speed);
    draco::EncoderBuffer buffer;
    if (!draco_encoder.EncodeMeshToBuffer(encoder->mesh, &buffer).ok()) return MOBREL_DRACO_DAMAGED;
    auto *bytes = static_cast<uint8_t *>(std::malloc(buffer.size() == 0 ? 1 : buffer.size()));
    if (bytes == nullptr) return MOBREL_DRACO_NO_MEMORY;
    std::memcpy(bytes, buffer.data(), buffer.size());
    *out = bytes;
    *out_size = static_cast<int64_t>(buffer.size());
    return MOBREL_DRACO_OK;
}

void MobrelDraco_FreeBytes(uint8_t *bytes)
{
    std::free(bytes);
}

void MobrelDraco_EncoderFree(MobrelDracoEncoder *encoder)
{
    delete encoder;
}

} // extern "C"

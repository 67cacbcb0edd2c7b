/* Built without libjpeg: the file entry refuses with a status, and the in-memory entry does the work. */
#include "mobrel_colormap.h"
#include "internal.h"

int jpeg_read_file(const char *path, const int crop[4], int min_w, int min_h, rgb_image *out, int *x_offset,
                   int *y_offset, int *scale)
{
    (void)path, (void)crop, (void)min_w, (void)min_h, (void)out, (void)x_offset, (void)y_offset, (void)scale;
    return MOBREL_ERR_NO_JPEG;
}

int jpeg_encode(const uint8_t *rgb, int w, int h, int quality, const uint8_t (*lut)[256], unsigned char **out,
                unsigned long *out_size)
{
    (void)rgb, (void)w, (void)h, (void)quality, (void)lut;
    *out = NULL;
    *out_size = 0;
    return MOBREL_ERR_NO_JPEG;
}

int write_file_atomically(const char *path, const unsigned char *data, size_t size)
{
    /* Never reached: nothing is read or encoded without libjpeg, so there is nothing to write. */
    (void)path, (void)data, (void)size;
    return MOBREL_ERR_NO_JPEG;
}

int32_t MobrelColorMap_HasJpeg(void) { return 0; }

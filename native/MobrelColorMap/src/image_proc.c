/* The entry point: check the call, read the photograph, rectify the page, balance its white, write it back. */
#include <math.h>
#include <stdio.h>
#include <stdlib.h>
#include <string.h>

#include "mobrel_colormap.h"
#include "internal.h"

/* The rectified page is a texture; 85 keeps crayon grain and thin lines, and encodes and decodes quickly. */
#define OUTPUT_QUALITY 85

static _Thread_local int32_t last_status = MOBREL_OK;

int32_t MobrelColorMap_LastStatus(void) { return last_status; }

const char *MobrelColorMap_StatusText(int32_t status)
{
    switch (status) {
    case MOBREL_OK: return "ok";
    case MOBREL_ERR_ARGUMENT: return "no path or corners, or an output size that is not between 1 and 8192 a side";
    case MOBREL_ERR_CORNERS: return "the corners do not make a page (not finite, too far off, degenerate or crossed)";
    case MOBREL_ERR_READ: return "the picture file could not be read";
    case MOBREL_ERR_DECODE: return "the picture is not a whole JPEG";
    case MOBREL_ERR_MEMORY: return "out of memory";
    case MOBREL_ERR_WRITE: return "the result could not be written";
    case MOBREL_ERR_NO_JPEG: return "the rectifier was built without libjpeg, so it cannot read or write files";
    case MOBREL_ERR_LEFT: return "the call failed and the picture file could not be removed (its folder is not writable)";
    case MOBREL_ERR_NOT_FILE: return "the path names no regular file (a folder, a device, a pipe or a link), so it was left alone";
    default: return "unknown status";
    }
}

static int size_ok(int32_t w, int32_t h)
{
    return w > 0 && h > 0 && w <= MOBREL_MAX_SIDE && h <= MOBREL_MAX_SIDE && (int64_t)w * h <= MOBREL_MAX_PIXELS;
}

int source_size_ok(int64_t w, int64_t h, int64_t stride)
{
    /* In 64 bits: a width near the 32-bit limit must not wrap its row length into something that passes. */
    return w > 0 && h > 0 && w <= MOBREL_MAX_INPUT_SIDE && h <= MOBREL_MAX_INPUT_SIDE && w * h <= MOBREL_MAX_INPUT_PIXELS
        && stride >= w * 3 && stride <= INT32_MAX;
}

static int rectify(const char *path, const float *src, int32_t height, int32_t width)
{
    if (path == NULL || src == NULL || path[0] == '\0' || !size_ok(width, height)) return MOBREL_ERR_ARGUMENT;
    /* A folder, a device node, a pipe or a link at the path is nobody's photograph: never read, replace or remove it. */
    int kind = path_kind(path);
    if (kind != MOBREL_OK) return kind;
    double quad[8];
    quad_from_corner_array(src, quad);
    int status = quad_check(quad);
    if (status != MOBREL_OK) return status;

    /* The part of the photograph the page covers, a pixel wider for the bilinear neighbours. */
    double minx = quad[0], maxx = quad[0], miny = quad[1], maxy = quad[1];
    for (int i = 1; i < 4; i++) {
        minx = fmin(minx, quad[2 * i]);
        maxx = fmax(maxx, quad[2 * i]);
        miny = fmin(miny, quad[2 * i + 1]);
        maxy = fmax(maxy, quad[2 * i + 1]);
    }
    int crop[4] = {(int)floor(minx) - 2, (int)floor(miny) - 2, (int)ceil(maxx) + 2, (int)ceil(maxy) + 2};

    rgb_image photo;
    int x_offset = 0, y_offset = 0, scale = 1;
    status = jpeg_read_file(path, crop, width, height, &photo, &x_offset, &y_offset, &scale);
    if (status != MOBREL_OK) return status;

    /* Corners into the decoded part's own pixels (scaled decode, cropped origin). */
    for (int i = 0; i < 4; i++) {
        quad[2 * i] = quad[2 * i] / scale - x_offset;
        quad[2 * i + 1] = quad[2 * i + 1] / scale - y_offset;
    }
    homography hm;
    status = homography_to_quad(quad, width, height, &hm);
    uint8_t *page = NULL;
    if (status == MOBREL_OK) {
        page = malloc((size_t)width * height * 3);
        if (page == NULL) status = MOBREL_ERR_MEMORY;
    }
    if (status == MOBREL_OK) {
        warp_rgb(&photo, &hm, page, width, height, mobrel_cpu_count());
    }
    free(photo.pixels);
    if (status != MOBREL_OK) {
        free(page);
        return status;
    }

    unsigned char *jpeg = NULL;
    unsigned long jpeg_size = 0;
    uint8_t lut[3][256];
    int balanced = white_balance_tables(page, width, height, lut);
    status = jpeg_encode(page, width, height, OUTPUT_QUALITY, balanced ? (const uint8_t (*)[256])lut : NULL, &jpeg, &jpeg_size);
    free(page);
    if (status == MOBREL_OK) status = write_file_atomically(path, jpeg, jpeg_size);
    free(jpeg);
    return status;
}

void ImageProc(const char *img_path, const float *src, int32_t height, int32_t width)
{
    int status = rectify(img_path, src, height, width);
    /* No result, no file: what is left at the path is never the unrectified photograph passing for the page. What
       is not a regular file was never ours and stays; a file that cannot go is said so in the status. */
    if (status != MOBREL_OK && status != MOBREL_ERR_NOT_FILE && img_path != NULL && img_path[0] != '\0'
        && remove_regular_file(img_path) != MOBREL_OK)
        status = MOBREL_ERR_LEFT;
    last_status = status;
}

int32_t MobrelColorMap_Warp(const uint8_t *src_rgb, int32_t src_w, int32_t src_h, int32_t src_stride,
                            const float *corners, uint8_t *dst_rgb, int32_t dst_w, int32_t dst_h, int32_t threads)
{
    if (src_rgb == NULL || corners == NULL || dst_rgb == NULL || !source_size_ok(src_w, src_h, src_stride)
        || !size_ok(dst_w, dst_h))
        return MOBREL_ERR_ARGUMENT;
    homography hm;
    int status = homography_from_corner_array(corners, dst_w, dst_h, &hm);
    if (status != MOBREL_OK) return status;
    rgb_image src = {(uint8_t *)src_rgb, src_w, src_h, (size_t)src_stride};
    warp_rgb(&src, &hm, dst_rgb, dst_w, dst_h, threads);
    return MOBREL_OK;
}

int32_t MobrelColorMap_WhiteBalance(uint8_t *rgb, int32_t w, int32_t h)
{
    if (rgb == NULL || !source_size_ok(w, h, (int64_t)w * 3)) return 0;
    return white_balance_from_margin(rgb, w, h);
}

/*
 * MobrelColorMap: turns the photographed colouring page inside a JPEG into a flat, upright picture of the page.
 *
 * Corner order (the colouring session projects its page box's vertices 14, 13, 12 and 15, in that order):
 *   src[0], src[1]  bottom-right corner of the page   -> output (width, height)
 *   src[2], src[3]  top-right corner                  -> output (width, 0)
 *   src[4], src[5]  top-left corner                   -> output (0, 0)
 *   src[6], src[7]  bottom-left corner                -> output (0, height)
 * in pixels of the image, origin at its top-left corner, y downwards (pixel i covers [i, i + 1)).
 */
#ifndef MOBREL_COLORMAP_H
#define MOBREL_COLORMAP_H

#include <stdint.h>

#if defined(_WIN32)
#define MOBREL_EXPORT __declspec(dllexport)
#else
#define MOBREL_EXPORT __attribute__((visibility("default")))
#endif

#ifdef __cplusplus
extern "C" {
#endif

/* Largest output side and pixel count: what the app's texture loader accepts. */
#define MOBREL_MAX_SIDE 8192
#define MOBREL_MAX_PIXELS (16L * 1024 * 1024)

/*
 * Rectifies the page region of the JPEG at img_path (UTF-8) in place: on success the file holds a JPEG of
 * width x height pixels showing the page upright, white-balanced from its white margin. On any failure (missing or
 * broken file, null or non-finite corners, a degenerate or crossed quadrilateral, a bad size) there is no file at
 * the path afterwards, so a caller never mistakes the unrectified photograph for the page; when it cannot be
 * removed (a folder that is not writable) the status is MOBREL_ERR_LEFT. Only a regular file is read, replaced or
 * removed: a folder, device, pipe or symbolic link at the path is left alone and refused (MOBREL_ERR_NOT_FILE).
 * Never writes a partial file: the result goes to a temporary file in the same folder and is renamed over it.
 * Callers take the result only when MobrelColorMap_LastStatus() is 0.
 */
MOBREL_EXPORT void ImageProc(const char *img_path, const float *src, int32_t height, int32_t width);

/* Status of the calling thread's last ImageProc: 0 for success, otherwise one of MOBREL_ERR_*. */
MOBREL_EXPORT int32_t MobrelColorMap_LastStatus(void);

/* A short English description of a status code (static text). */
MOBREL_EXPORT const char *MobrelColorMap_StatusText(int32_t status);

/*
 * The warp alone, for benchmarks and tests: samples the quadrilateral of an RGB image (3 bytes a pixel, rows of
 * src_stride bytes, top row first) into dst (dst_w x dst_h, tightly packed RGB) with bilinear filtering, using up
 * to `threads` threads (0 or 1: the calling thread only). Returns 0 on success or an error status; a source over
 * 16384 a side or 64 Mi pixels, or a stride shorter than a row, is MOBREL_ERR_ARGUMENT.
 */
MOBREL_EXPORT int32_t MobrelColorMap_Warp(const uint8_t *src_rgb, int32_t src_w, int32_t src_h, int32_t src_stride,
                                          const float *corners, uint8_t *dst_rgb, int32_t dst_w, int32_t dst_h,
                                          int32_t threads);

/*
 * The white-balance rule alone on a tightly packed RGB page picture (see white_balance.c). Returns 1 when it
 * corrected the picture, 0 when the margin gave no trustworthy white, or the size is not one of a picture (not
 * positive, over 16384 a side or 64 Mi pixels), and the picture was left alone.
 */
MOBREL_EXPORT int32_t MobrelColorMap_WhiteBalance(uint8_t *rgb, int32_t w, int32_t h);

/*
 * The in-memory rectifier: the page bounded by `corners` (the order above, in pixels of the picture) of an RGB
 * picture (src_w x src_h, rows of src_stride bytes, top row first, src_bytes in all) is warped into dst_rgb
 * (width x height, tightly packed RGB, dst_bytes in all) and white-balanced from its margin as ImageProc does, using
 * up to `threads` threads. Every byte count is checked in 64 bits against the given buffer sizes: sides whose
 * product overflows, or buffers too small for them, are refused with MOBREL_ERR_ARGUMENT. Returns 0 or a status;
 * on failure dst_rgb is left as it was or partly written, never read from.
 */
MOBREL_EXPORT int32_t MobrelColorMap_RectifyPixels(const uint8_t *src_rgb, int32_t src_w, int32_t src_h,
                                                   int64_t src_stride, int64_t src_bytes, const float *corners,
                                                   uint8_t *dst_rgb, int64_t dst_bytes, int32_t height, int32_t width,
                                                   int32_t threads);

/* 1 when the library was built with libjpeg (ImageProc works on files), 0 when only the in-memory entry works. */
MOBREL_EXPORT int32_t MobrelColorMap_HasJpeg(void);

enum {
    MOBREL_OK = 0,
    MOBREL_ERR_ARGUMENT = 1,    /* null path or corners, bad size */
    MOBREL_ERR_CORNERS = 2,     /* non-finite, out of range, degenerate or crossed corners */
    MOBREL_ERR_READ = 3,        /* the file is missing or unreadable */
    MOBREL_ERR_DECODE = 4,      /* not a JPEG, corrupt or truncated */
    MOBREL_ERR_MEMORY = 5,
    MOBREL_ERR_WRITE = 6,       /* the result could not be written or renamed */
    MOBREL_ERR_NO_JPEG = 7,     /* built without libjpeg: files cannot be read or written (use the in-memory entry) */
    MOBREL_ERR_LEFT = 8,        /* the call failed and the file at the path could not be removed */
    MOBREL_ERR_NOT_FILE = 9,    /* the path names no regular file (a folder, a device, a pipe, a link) */
};

#ifdef __cplusplus
}
#endif

#endif

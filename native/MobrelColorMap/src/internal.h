/* Shared between the library's parts; not installed. */
#ifndef MOBREL_COLORMAP_INTERNAL_H
#define MOBREL_COLORMAP_INTERNAL_H

#include <stddef.h>
#include <stdint.h>

/* Corners farther off the picture than this are a broken projection, not a page. */
#define MOBREL_MAX_COORD 1.0e6

/* Largest picture read: a little more than a 4K capture either way up. */
#define MOBREL_MAX_INPUT_SIDE 16384
#define MOBREL_MAX_INPUT_PIXELS (64L * 1024 * 1024)

/* Output (x, y) -> input (u, v) = ((a x + b y + c) / w, (d x + e y + f) / w), w = g x + h y + 1. */
typedef struct {
    double a, b, c, d, e, f, g, h;
} homography;

typedef struct {
    uint8_t *pixels; /* RGB, top row first */
    int width, height;
    size_t stride;
} rgb_image;

/* The page's corners in output order: top-left, top-right, bottom-right, bottom-left (x, y pairs). */
void quad_from_corner_array(const float *src, double quad[8]);

/* 0 when the quad is a proper (convex, non-degenerate, finite, in-range) quadrilateral, else MOBREL_ERR_CORNERS. */
int quad_check(const double quad[8]);

/* The corner array checked and turned into the map from a w x h output onto the page: 0, or why not. */
int homography_from_corner_array(const float *corners, int w, int h, homography *out);

/* Maps output pixel space (w x h, continuous coordinates) onto the quad. 0 on success. */
int homography_to_quad(const double quad[8], int w, int h, homography *out);

/* Bilinear warp of src through hm into dst (dst_w x dst_h, packed RGB), split over up to `threads` threads. */
void warp_rgb(const rgb_image *src, const homography *hm, uint8_t *dst, int dst_w, int dst_h, int threads);

/* The white-balance rule; returns 1 when applied. */
int white_balance_from_margin(uint8_t *rgb, int w, int h);

/* The rule's per-channel tables for a page; 0 when the margin gives no trustworthy white (tables untouched). */
int white_balance_tables(const uint8_t *rgb, int w, int h, uint8_t lut[3][256]);

/* Reads the JPEG at path. When crop is given (x0, y0, x1, y1 in full-size pixels) only that part needs to be
   valid; *scale receives the decode scale (1, 2, 4 or 8: the picture is 1/scale of full size) chosen so that the
   crop keeps at least min_w x min_h pixels. Returns 0 or an error status. */
int jpeg_read_file(const char *path, const int crop[4], int min_w, int min_h, rgb_image *out, int *x_offset,
                   int *y_offset, int *scale);

/* Encodes packed RGB as a baseline JPEG into memory (malloc'd; free with free()), each channel through its table
   when lut is given. */
int jpeg_encode(const uint8_t *rgb, int w, int h, int quality, const uint8_t (*lut)[256], unsigned char **out,
                unsigned long *out_size);

/* Writes bytes to a temporary file in path's folder and renames it over path (a regular file or none). */
int write_file_atomically(const char *path, const unsigned char *data, size_t size);

/* MOBREL_OK when path names a regular file (not following a link), MOBREL_ERR_READ when nothing is there,
   MOBREL_ERR_NOT_FILE for anything else. */
int path_kind(const char *path);

/* Removes path when it is a regular file: MOBREL_OK when none is left, MOBREL_ERR_LEFT when it could not go. */
int remove_regular_file(const char *path);

/* Whether a source picture of w x h pixels with rows of stride bytes is one the library can address. */
int source_size_ok(int64_t w, int64_t h, int64_t stride);

int mobrel_cpu_count(void);

#endif

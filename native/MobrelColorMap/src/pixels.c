/* The in-memory entry: the capture's pixels in, the rectified, white-balanced page out, no file on the way. */
#include <stdint.h>
#include <stdlib.h>

#include "mobrel_colormap.h"
#include "internal.h"

/* Every byte count is worked out in 64 bits from 32-bit sides and checked against the buffer the caller says it
   has, so no product of the sides can wrap round into a small allocation or a read past the end. */
static int pixels_fit(int32_t w, int32_t h, int64_t stride, int64_t bytes)
{
    if (w <= 0 || h <= 0 || stride <= 0 || bytes <= 0) return 0;
    if (w > MOBREL_MAX_INPUT_SIDE || h > MOBREL_MAX_INPUT_SIDE || (int64_t)w * h > MOBREL_MAX_INPUT_PIXELS) return 0;
    const int64_t row = (int64_t)w * 3;
    if (stride < row || stride > INT64_MAX / h) return 0;
    /* The last row needs only its own pixels, not a whole stride. */
    return stride * (h - 1) + row <= bytes;
}

int32_t MobrelColorMap_RectifyPixels(const uint8_t *src_rgb, int32_t src_w, int32_t src_h, int64_t src_stride,
                                     int64_t src_bytes, const float *corners, uint8_t *dst_rgb, int64_t dst_bytes,
                                     int32_t height, int32_t width, int32_t threads)
{
    if (src_rgb == NULL || corners == NULL || dst_rgb == NULL) return MOBREL_ERR_ARGUMENT;
    if (!pixels_fit(src_w, src_h, src_stride, src_bytes)) return MOBREL_ERR_ARGUMENT;
    if (width <= 0 || height <= 0 || width > MOBREL_MAX_SIDE || height > MOBREL_MAX_SIDE
        || (int64_t)width * height > MOBREL_MAX_PIXELS || (int64_t)width * height * 3 > dst_bytes)
        return MOBREL_ERR_ARGUMENT;
    double quad[8];
    quad_from_corner_array(corners, quad);
    int status = quad_check(quad);
    homography hm;
    if (status == MOBREL_OK) status = homography_to_quad(quad, width, height, &hm);
    if (status != MOBREL_OK) return status;
    rgb_image src = {(uint8_t *)src_rgb, src_w, src_h, (size_t)src_stride};
    warp_rgb(&src, &hm, dst_rgb, width, height, threads < 1 ? 1 : threads);
    white_balance_from_margin(dst_rgb, width, height);
    return MOBREL_OK;
}

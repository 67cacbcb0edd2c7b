/* The in-memory entry: the capture's pixels in, the rectified, white-balanced page out, no file on the way. */
#include <stdint.h>
#include <stdlib.h>

#if !defined(_WIN32)
#include <pthread.h>
#endif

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

typedef struct {
    uint8_t *rgb;
    size_t from, to;
    const uint8_t (*lut)[256];
} lut_job;

static void apply_lut(const lut_job *job)
{
    uint8_t *p = job->rgb + job->from * 3;
    for (size_t i = job->from; i < job->to; i++, p += 3) {
        p[0] = job->lut[0][p[0]];
        p[1] = job->lut[1][p[1]];
        p[2] = job->lut[2][p[2]];
    }
}

#if !defined(_WIN32)
static void *lut_thread(void *arg)
{
    apply_lut((const lut_job *)arg);
    return NULL;
}
#endif

/* The white balance's tables over the whole page, its rows split over up to `threads` threads like the warp's. */
static void apply_lut_threaded(uint8_t *rgb, size_t pixels, const uint8_t (*lut)[256], int threads)
{
    enum { MAX_THREADS = 8 };
    if (threads > MAX_THREADS) threads = MAX_THREADS;
    if (pixels < 128 * 1024 || threads < 1) threads = 1;
    lut_job jobs[MAX_THREADS];
    for (int i = 0; i < threads; i++) jobs[i] = (lut_job){rgb, pixels * i / threads, pixels * (i + 1) / threads, lut};
#if !defined(_WIN32)
    pthread_t ids[MAX_THREADS];
    int started[MAX_THREADS] = {0};
    for (int i = 1; i < threads; i++) started[i] = pthread_create(&ids[i], NULL, lut_thread, &jobs[i]) == 0;
    apply_lut(&jobs[0]);
    for (int i = 1; i < threads; i++) {
        if (started[i]) pthread_join(ids[i], NULL);
        else apply_lut(&jobs[i]);
    }
#else
    for (int i = 0; i < threads; i++) apply_lut(&jobs[i]);
#endif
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
    homography hm;
    int status = homography_from_corner_array(corners, width, height, &hm);
    if (status != MOBREL_OK) return status;
    rgb_image src = {(uint8_t *)src_rgb, src_w, src_h, (size_t)src_stride};
    if (threads < 1) threads = 1;
    warp_rgb(&src, &hm, dst_rgb, width, height, threads);
    uint8_t lut[3][256];
    if (white_balance_tables(dst_rgb, width, height, lut))
        apply_lut_threaded(dst_rgb, (size_t)width * height, (const uint8_t (*)[256])lut, threads);
    return MOBREL_OK;
}

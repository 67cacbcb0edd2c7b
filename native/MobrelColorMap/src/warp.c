/* The perspective warp: every output pixel's centre goes through the homography into the photograph and is
   sampled bilinearly (8-bit weights), clamped at the photograph's edges. */
#include <stdlib.h>

#include "internal.h"

#if !defined(_WIN32)
#include <pthread.h>
#include <unistd.h>
#endif

typedef struct {
    const rgb_image *src;
    const homography *hm;
    uint8_t *dst;
    int dst_w, row0, row1;
} warp_job;

static void warp_rows(const warp_job *job)
{
    const rgb_image *src = job->src;
    const homography *m = job->hm;
    const int sw = src->width, sh = src->height;
    const size_t stride = src->stride;
    const uint8_t *base = src->pixels;
    /* Sample positions are kept in 1/256 pixel; the last column/row pair starts one short of the edge. */
    const int max_x = (sw > 1 ? sw - 1 : 0) * 256, max_y = (sh > 1 ? sh - 1 : 0) * 256;
    const int step_x = sw > 1 ? 3 : 0;
    const size_t step_y = sh > 1 ? stride : 0;
    const float a = (float)m->a, d = (float)m->d, g = (float)m->g;
    for (int y = job->row0; y < job->row1; y++) {
        double yc = y + 0.5;
        /* Per row: the three linear forms at x = 0.5, then steps of one pixel. */
        float nu0 = (float)(m->a * 0.5 + m->b * yc + m->c);
        float nv0 = (float)(m->d * 0.5 + m->e * yc + m->f);
        float nw0 = (float)(m->g * 0.5 + m->h * yc + 1.0);
        uint8_t *out = job->dst + (size_t)y * job->dst_w * 3;
        for (int x = 0; x < job->dst_w; x++) {
            float fx = (float)x;
            float w = nw0 + g * fx;
            float inv = 1.0f / w;
            /* Continuous coordinates to sample indices: pixel i's centre is at i + 0.5. */
            float su = (nu0 + a * fx) * inv - 0.5f;
            float sv = (nv0 + d * fx) * inv - 0.5f;
            int ix = su <= 0.f ? 0 : (su >= (float)sw ? max_x : (int)(su * 256.f));
            int iy = sv <= 0.f ? 0 : (sv >= (float)sh ? max_y : (int)(sv * 256.f));
            if (ix > max_x) ix = max_x;
            if (iy > max_y) iy = max_y;
            int x0 = ix >> 8, y0 = iy >> 8;
            int wx = ix & 255, wy = iy & 255;
            /* At the last column (or row) the weight is 0, so the neighbour's value does not count; step back
               to stay inside the picture. */
            int sx = (x0 * 256 == max_x) ? 0 : step_x;
            size_t sy = (y0 * 256 == max_y) ? 0 : step_y;
            const uint8_t *p = base + (size_t)y0 * stride + (size_t)x0 * 3;
            const uint8_t *q = p + sy;
            int w00 = (256 - wx) * (256 - wy), w01 = wx * (256 - wy), w10 = (256 - wx) * wy, w11 = wx * wy;
            out[0] = (uint8_t)((p[0] * w00 + p[sx] * w01 + q[0] * w10 + q[sx] * w11 + 32768) >> 16);
            out[1] = (uint8_t)((p[1] * w00 + p[sx + 1] * w01 + q[1] * w10 + q[sx + 1] * w11 + 32768) >> 16);
            out[2] = (uint8_t)((p[2] * w00 + p[sx + 2] * w01 + q[2] * w10 + q[sx + 2] * w11 + 32768) >> 16);
            out += 3;
        }
    }
}

#if !defined(_WIN32)
static void *warp_thread(void *arg)
{
    warp_rows((const warp_job *)arg);
    return NULL;
}
#endif

int mobrel_cpu_count(void)
{
#if defined(_WIN32)
    return 1;
#else
    long n = sysconf(_SC_NPROCESSORS_ONLN);
    return n < 1 ? 1 : (int)n;
#endif
}

void warp_rgb(const rgb_image *src, const homography *hm, uint8_t *dst, int dst_w, int dst_h, int threads)
{
    enum { MAX_THREADS = 8 };
    if (threads > MAX_THREADS) threads = MAX_THREADS;
    /* A thread costs more than it saves on small pictures. */
    if ((long)dst_w * dst_h < 128L * 1024) threads = 1;
    if (threads > dst_h) threads = dst_h;
    warp_job jobs[MAX_THREADS];
#if !defined(_WIN32)
    pthread_t ids[MAX_THREADS];
    int started[MAX_THREADS] = {0};
#endif
    if (threads < 1) threads = 1;
    for (int i = 0; i < threads; i++) {
        jobs[i] = (warp_job){src, hm, dst, dst_w, (int)((long)dst_h * i / threads), (int)((long)dst_h * (i + 1) / threads)};
    }
#if !defined(_WIN32)
    for (int i = 1; i < threads; i++) started[i] = pthread_create(&ids[i], NULL, warp_thread, &jobs[i]) == 0;
    warp_rows(&jobs[0]);
    for (int i = 1; i < threads; i++) {
        /* A thread that could not start leaves its rows to this one. */
        if (started[i]) pthread_join(ids[i], NULL);
        else warp_rows(&jobs[i]);
    }
#else
    for (int i = 0; i < threads; i++) warp_rows(&jobs[i]);
#endif
}

/* Corner order, checks and the homography from the output rectangle onto the photographed page. */
#include <math.h>

#include "mobrel_colormap.h"
#include "internal.h"

void quad_from_corner_array(const float *src, double quad[8])
{
    /* src holds bottom-right, top-right, top-left, bottom-left (the page box's vertices 14, 13, 12, 15). */
    static const int order[4] = {2, 1, 0, 3};
    for (int i = 0; i < 4; i++) {
        quad[2 * i] = src[2 * order[i]];
        quad[2 * i + 1] = src[2 * order[i] + 1];
    }
}

static double cross_at(const double q[8], int i)
{
    int j = (i + 1) & 3, k = (i + 2) & 3;
    double ax = q[2 * j] - q[2 * i], ay = q[2 * j + 1] - q[2 * i + 1];
    double bx = q[2 * k] - q[2 * j], by = q[2 * k + 1] - q[2 * j + 1];
    return ax * by - ay * bx;
}

int quad_check(const double q[8])
{
    for (int i = 0; i < 8; i++) {
        if (!isfinite(q[i]) || fabs(q[i]) > MOBREL_MAX_COORD) return MOBREL_ERR_CORNERS;
    }
    /* A photographed rectangle is convex: every turn goes the same way. A page seen from behind turns the other
       way round and is still a page (mirrored); a crossed or dented outline is a projection gone wrong. */
    double area2 = 0;
    for (int i = 0; i < 4; i++) {
        int j = (i + 1) & 3;
        area2 += q[2 * i] * q[2 * j + 1] - q[2 * j] * q[2 * i + 1];
    }
    /* Less than a pixel of page holds no picture. */
    if (fabs(area2) < 2.0) return MOBREL_ERR_CORNERS;
    double sign = area2 > 0 ? 1 : -1;
    double scale = fabs(area2);
    for (int i = 0; i < 4; i++) {
        /* Relative to the area, so that three corners nearly in a line count as degenerate at any size. */
        if (cross_at(q, i) * sign <= scale * 1e-6) return MOBREL_ERR_CORNERS;
    }
    return MOBREL_OK;
}

int homography_to_quad(const double q[8], int w, int h, homography *out)
{
    /* The unit square's corners (0,0), (1,0), (1,1), (0,1) onto q0..q3 (the classic square-to-quad map). */
    double x0 = q[0], y0 = q[1], x1 = q[2], y1 = q[3], x2 = q[4], y2 = q[5], x3 = q[6], y3 = q[7];
    double dx1 = x1 - x2, dx2 = x3 - x2, dx3 = x0 - x1 + x2 - x3;
    double dy1 = y1 - y2, dy2 = y3 - y2, dy3 = y0 - y1 + y2 - y3;
    double g = 0, hh = 0;
    if (fabs(dx3) > 1e-12 || fabs(dy3) > 1e-12) {
        double den = dx1 * dy2 - dx2 * dy1;
        if (fabs(den) < 1e-12) return MOBREL_ERR_CORNERS;
        g = (dx3 * dy2 - dx2 * dy3) / den;
        hh = (dx1 * dy3 - dx3 * dy1) / den;
    }
    double a = x1 - x0 + g * x1, b = x3 - x0 + hh * x3, c = x0;
    double d = y1 - y0 + g * y1, e = y3 - y0 + hh * y3, f = y0;
    /* Output pixels (x, y) are (s * w, t * h) of the unit square. */
    out->a = a / w;
    out->b = b / h;
    out->c = c;
    out->d = d / w;
    out->e = e / h;
    out->f = f;
    out->g = g / w;
    out->h = hh / h;
    /* Over the whole output the denominator must stay positive, or the page wraps through infinity. */
    for (int i = 0; i < 4; i++) {
        double x = (i == 1 || i == 2) ? w : 0, y = (i >= 2) ? h : 0;
        if (out->g * x + out->h * y + 1.0 <= 1e-9) return MOBREL_ERR_CORNERS;
    }
    return MOBREL_OK;
}

int homography_from_corner_array(const float *corners, int w, int h, homography *out)
{
    double quad[8];
    quad_from_corner_array(corners, quad);
    int status = quad_check(quad);
    if (status == MOBREL_OK) status = homography_to_quad(quad, w, h, out);
    return status;
}
